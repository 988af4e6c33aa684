using System.Runtime.InteropServices;

namespace Wobblepot.Desktop.Host;

/// <summary>
/// Checks that the X display can give the window an OpenGL context before the window library
/// tries: without one it can crash the process instead of reporting an error. The answer names
/// the packages that bring software OpenGL, which is all a machine without a graphics driver needs.
/// </summary>
public static unsafe class OpenGlProbe
{
    /// <summary>The packages of Mesa's software OpenGL on Debian and Ubuntu.</summary>
    public const string Packages = "libgl1-mesa-dri libglx-mesa0";

    /// <summary>The advice that ends every OpenGL trouble line.</summary>
    public static string Advice => OperatingSystem.IsLinux()
        ? $"install {Packages} (apt-get install {Packages}), or run with --headless"
        : "install or update the graphics driver, or run with --headless";

    /// <summary>Why no OpenGL window can be opened on <paramref name="display"/>, or null when it looks possible (or cannot be checked).</summary>
    public static string? WhyNoOpenGl(string? display = null)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        display ??= Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return null;
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl))
            return $"there is no OpenGL library (libGL.so.1) on this machine: {Advice}";
        try
        {
            if (HasGlx(display) == false) return $"the display {display} offers no OpenGL (its X server has no GLX): {Advice}";
            return CanMakeContext(gl, display) == false ? $"no OpenGL 3.3 context could be made on the display {display}: {Advice}" : null;
        }
        finally { NativeLibrary.Free(gl); }
    }

    private static int _xErrors;

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static int CountXError(nint display, nint error)
    {
        _xErrors++;
        return 0;
    }

    /// <summary>
    /// Makes and drops the context the window will ask for (OpenGL 3.3, core profile, double
    /// buffered): where the machine lacks the driver, that is the step that fails. X errors are
    /// counted meanwhile, because the X library's own handler would end the process on the first.
    /// Null when the libraries cannot be asked.
    /// </summary>
    private static bool? CanMakeContext(nint gl, string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        try
        {
            if (!NativeLibrary.TryGetExport(gl, "glXChooseFBConfig", out var chooseConfig)
                || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var getProc)
                || !NativeLibrary.TryGetExport(gl, "glXDestroyContext", out var destroyContext))
                return null;
            var open = (delegate* unmanaged[Cdecl]<nint, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            var defaultScreen = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XDefaultScreen");
            var sync = (delegate* unmanaged[Cdecl]<nint, int, int>)NativeLibrary.GetExport(x11, "XSync");
            var free = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XFree");
            var setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, nint, int>, nint>)NativeLibrary.GetExport(x11, "XSetErrorHandler");

            var name = Marshal.StringToHGlobalAnsi(display);
            var createName = Marshal.StringToHGlobalAnsi("glXCreateContextAttribsARB");
            nint handle = 0;
            try
            {
                handle = open(name);
                if (handle == 0) return null;
                // A display that went away since it answered ends the game here, with its reason,
                // rather than inside the OpenGL library, which crashes on a broken connection.
                sync(handle, 0);
                var create = ((delegate* unmanaged[Cdecl]<nint, nint>)getProc)(createName);
                if (create == 0) return false;

                // GLX_RENDER_TYPE RGBA, GLX_DRAWABLE_TYPE window, GLX_DOUBLEBUFFER, 8 bits of red, green and blue.
                int* want = stackalloc int[] { 0x8011, 1, 0x8010, 1, 5, 1, 8, 8, 9, 8, 10, 8, 0 };
                var count = 0;
                var configs = ((delegate* unmanaged[Cdecl]<nint, int, int*, int*, nint*>)chooseConfig)(handle, defaultScreen(handle), want, &count);
                if (configs == null || count == 0) return false;

                // GLX_CONTEXT_MAJOR_VERSION 3, MINOR 3, PROFILE_MASK core.
                int* version = stackalloc int[] { 0x2091, 3, 0x2092, 3, 0x9126, 1, 0 };
                _xErrors = 0;
                var previous = setHandler(&CountXError);
                nint context;
                try
                {
                    context = ((delegate* unmanaged[Cdecl]<nint, nint, nint, int, int*, nint>)create)(handle, configs[0], 0, 1, version);
                    sync(handle, 0);
                    if (context != 0) ((delegate* unmanaged[Cdecl]<nint, nint, void>)destroyContext)(handle, context);
                    sync(handle, 0);
                }
                finally { setHandler((delegate* unmanaged[Cdecl]<nint, nint, int>)previous); }
                free((nint)configs);
                return context != 0 && _xErrors == 0;
            }
            finally
            {
                if (handle != 0) close(handle);
                Marshal.FreeHGlobal(name);
                Marshal.FreeHGlobal(createName);
            }
        }
        catch (EntryPointNotFoundException) { return null; }
        finally { NativeLibrary.Free(x11); }
    }

    /// <summary>Whether the display's server has the GLX extension; null when the X library cannot be asked.</summary>
    private static bool? HasGlx(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        try
        {
            var open = Marshal.GetDelegateForFunctionPointer<XOpenDisplay>(NativeLibrary.GetExport(x11, "XOpenDisplay"));
            var close = Marshal.GetDelegateForFunctionPointer<XCloseDisplay>(NativeLibrary.GetExport(x11, "XCloseDisplay"));
            var query = Marshal.GetDelegateForFunctionPointer<XQueryExtension>(NativeLibrary.GetExport(x11, "XQueryExtension"));
            var name = Marshal.StringToHGlobalAnsi(display);
            var glx = Marshal.StringToHGlobalAnsi("GLX");
            try
            {
                var handle = open(name);
                if (handle == IntPtr.Zero) return null;
                try { return query(handle, glx, out _, out _, out _) != 0; }
                finally { close(handle); }
            }
            finally
            {
                Marshal.FreeHGlobal(name);
                Marshal.FreeHGlobal(glx);
            }
        }
        catch (EntryPointNotFoundException) { return null; }
        finally { NativeLibrary.Free(x11); }
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr XOpenDisplay(IntPtr name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int XCloseDisplay(IntPtr display);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int XQueryExtension(IntPtr display, IntPtr name, out int majorOpcode, out int firstEvent, out int firstError);
}
