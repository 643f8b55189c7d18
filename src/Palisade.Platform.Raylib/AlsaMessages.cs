using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Palisade.Platform.Raylib;

/// <summary>
/// On Linux the sound library writes a dozen lines to the terminal for each output it probes and
/// fails to open, before the game's own one-line notice says there is no sound. Those lines mean
/// nothing to a player, so its message handler is replaced with one that drops them.
/// </summary>
internal static unsafe class AlsaMessages
{
    private static bool _silenced;

    /// <summary>Call before the sound device opens; does nothing where that library is absent.</summary>
    public static void Silence()
    {
        if (_silenced || !OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library)) return;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler)) return;
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler;
        set(&Drop);
        // The library stays loaded: the handler lives in it for the rest of the process.
        _silenced = true;
    }

    // The handler is variadic in C; the fixed arguments come first in every ABI this runs on, and the rest are never read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(nint file, int line, nint function, int error, nint format) { }
}
