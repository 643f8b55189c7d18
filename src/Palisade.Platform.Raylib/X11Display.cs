using System.Runtime.InteropServices;

namespace Palisade.Platform.Raylib;

/// <summary>
/// Raylib's window layer on Linux speaks X11 only, and when it cannot start it carries on into the
/// OpenGL set-up anyway and crashes the process. So the display is tried first, the way that layer
/// will try it, and a display it could not use is reported in words instead.
/// </summary>
internal static unsafe class X11Display
{
    private const int ConnectAttempts = 3;
    private const int RetryPauseMilliseconds = 100;

    /// <summary>Why no window can open on this display, or null when it can (and off Linux).</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
            return "no display is available (DISPLAY is not set; run it under xvfb-run for a virtual screen).";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var library))
            return "the X11 client library (libX11.so.6) is not installed.";
        try
        {
            var open = (delegate* unmanaged[Cdecl]<nint, nint>)NativeLibrary.GetExport(library, "XOpenDisplay");
            var close = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(library, "XCloseDisplay");
            var query = (delegate* unmanaged[Cdecl]<nint, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(library, "XQueryExtension");
            // A busy X server now and then turns a connection away; a few tries tell that from one that is not there.
            nint display = open(0);
            for (int attempt = 1; attempt < ConnectAttempts && display == 0; attempt++)
            {
                Thread.Sleep(RetryPauseMilliseconds);
                display = open(0);
            }
            if (display == 0) return $"the display {name} cannot be reached.";
            int opcode, firstEvent, firstError;
            bool hasGl;
            fixed (byte* glx = "GLX\0"u8) hasGl = query(display, glx, &opcode, &firstEvent, &firstError) != 0;
            close(display);
            return hasGl ? null : $"the display {name} has no OpenGL support (its X server lacks the GLX extension).";
        }
        catch (EntryPointNotFoundException)
        {
            return "the X11 client library (libX11.so.6) is not usable.";
        }
        // The library stays loaded: the window layer loads it next anyway.
    }
}
