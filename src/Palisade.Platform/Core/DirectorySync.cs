using System.Runtime.InteropServices;
using System.Text;

namespace Palisade.Platform;

/// <summary>
/// Flushes a folder's entries to disk, so that a rename into it survives a power cut: flushing the file
/// keeps its bytes, not the name that points at them. Where the system has no such call (Windows,
/// whose file system journals renames) nothing is done.
/// </summary>
public static class DirectorySync
{
    private const int ReadOnly = 0;

    /// <summary>Whether the folder's entries were flushed; false where the system cannot, or the folder cannot be opened.</summary>
    public static bool Flush(string directory)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())) return false;
        try
        {
            int fd = open(Encoding.UTF8.GetBytes(directory + "\0"), ReadOnly);
            if (fd < 0) return false;
            try
            {
                return fsync(fd) == 0;
            }
            finally
            {
                close(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open(byte[] path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc")]
    private static extern int close(int fd);
}
