using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Wobblepot.Desktop.Audio;

/// <summary>
/// The Linux sound library prints each step of a failed device search on standard error (dozens
/// of lines on a machine without a sound card). It lets a program take those messages instead:
/// the game drops them, because it reports a missing device itself, in one line of its own log.
/// </summary>
public static unsafe class AlsaMessages
{
    private static bool _quieted;

    /// <summary>Installs the handler that drops the library's messages; true once done, false where there is no such library.</summary>
    public static bool Quiet()
    {
        if (_quieted) return true;
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var library)) return false;
        // The library stays loaded for the life of the process: it keeps a pointer to our handler.
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler)) return false;
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler;
        _quieted = set(&Drop) == 0;
        return _quieted;
    }

    /// <summary>
    /// Takes one message and drops it. The library's handler also gets the message's format
    /// arguments after these; a C function may ignore arguments it does not read.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(nint file, int line, nint function, int error, nint format) { }
}
