using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Wobblepot.Desktop.Window;

/// <summary>
/// Watches the window library's messages while it opens the window. When it cannot reach the
/// display or make the window, it says so in a message and then carries on into drawing calls
/// that were never set up, which ends the process with a segmentation fault. The checks before
/// make that rare (the display can still go away in between), so here that message ends the
/// game at once, with the one-line reason and the start-failure exit code, before the crash.
/// Other messages are printed as the library would print them.
/// </summary>
public static unsafe class WindowLibraryGuard
{
    /// <summary>How the window library's messages start when the window cannot be had.</summary>
    private static readonly string[] FailurePrefixes = ["GLFW: Failed to initialize", "PLATFORM: Failed to initialize graphic"];

    private static Action<string>? _fail;
    private static string _display = "";

    /// <summary>Whether the library's message means the window cannot be had.</summary>
    private static bool IsFailure(string message) => FailurePrefixes.Any(p => message.StartsWith(p, StringComparison.Ordinal));

    /// <summary>
    /// Runs <paramref name="openWindow"/> with the guard on. <paramref name="fail"/> gets the reason
    /// and must not return (it ends the process).
    /// </summary>
    public static void Run(Action openWindow, string display, Action<string> fail)
    {
        // Formatting the library's messages needs the C library's vsnprintf; where it is not
        // at hand the guard stays off.
        if (!OperatingSystem.IsLinux())
        {
            openWindow();
            return;
        }
        _fail = fail;
        _display = display;
        Raylib.SetTraceLogCallback(&OnMessage);
        try { openWindow(); }
        finally
        {
            Raylib.SetTraceLogCallback(null);
            _fail = null;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        var text = Format(format, args);
        if (level >= (int)TraceLogLevel.Warning)
            Console.Out.WriteLine($"{(level >= (int)TraceLogLevel.Error ? "ERROR" : "WARNING")}: {text}");
        if (IsFailure(new string(format)) && _fail is { } fail)
        {
            Console.Out.Flush();
            fail(Host.StartFailure.WindowRefused(_display));
        }
    }

    private static string Format(sbyte* format, sbyte* args)
    {
        // The argument list can be read only once, so one buffer, large enough for any of its lines.
        var buffer = stackalloc byte[1024];
        try
        {
            var length = vsnprintf(buffer, 1024, format, args);
            return length < 0 ? new string(format) : Marshal.PtrToStringUTF8((nint)buffer, Math.Min(length, 1023));
        }
        // A C library under another name (musl): the message unfilled, since nothing may escape a call from native code.
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return new string(format); }
    }

    [DllImport("libc.so.6", CallingConvention = CallingConvention.Cdecl)]
    private static extern int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
