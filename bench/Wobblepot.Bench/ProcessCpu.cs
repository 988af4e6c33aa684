using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Wobblepot.Bench;

/// <summary>
/// Processor time this process has used, every thread together (a software rasteriser shades on
/// all cores, so a frame's wall time hides most of what it costs the machine). Read through
/// getrusage on Linux, which allocates nothing, so it can be read around a block of frames
/// without adding to the bytes a frame allocates.
/// </summary>
public static class ProcessCpu
{
    [StructLayout(LayoutKind.Sequential)]
    private struct RUsage
    {
        public long UserSeconds, UserMicroseconds, SystemSeconds, SystemMicroseconds;
        // The rest of the struct: memory and counts, not read.
        public long R0, R1, R2, R3, R4, R5, R6, R7, R8, R9, R10, R11, R12, R13;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int getrusage(int who, out RUsage usage);

    private static readonly bool UseRusage = OperatingSystem.IsLinux();

    /// <summary>Milliseconds of processor time used so far.</summary>
    public static double Milliseconds()
    {
        if (UseRusage && getrusage(0, out var u) == 0)
            return (u.UserSeconds + u.SystemSeconds) * 1000.0 + (u.UserMicroseconds + u.SystemMicroseconds) / 1000.0;
        return Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;
    }
}
