using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Wobblepot.Desktop.Options;

/// <summary>
/// Whether a path names a plain file. A named pipe (or a device) given where a file is read would
/// hold start-up forever waiting for a writer: such a path is refused before it is read.
/// </summary>
public static class RegularFile
{
    public static bool Is(string path)
    {
        if (!File.Exists(path)) return false;
        if (OperatingSystem.IsWindows()) return true;
        // Opened without waiting for a writer, then asked whether it can seek: a pipe cannot.
        var nonBlocking = OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() ? 0x0004 : 0x0800;
        var fd = open(path, nonBlocking);
        if (fd < 0) return true; // not ours to judge: the read that follows says what is wrong
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 1);
            return stream.CanSeek;
        }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
}
