using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Wobblepot.Desktop.Host;
using Wobblepot.Platform.Core;

namespace Wobblepot.Desktop.Window;

/// <summary>
/// The game's native window. One per process. The renderer calls <see cref="BeginFrame"/> before
/// drawing and <see cref="EndFrame"/> after it, which keeps the world's screen, cursor and quit
/// request in step with the window, takes requested screenshots, shows the frame and paces it.
/// </summary>
public sealed class DesktopWindow : IHostWindow
{
    private string? _pendingScreenshot;
    private bool _cursorLocked;
    private bool _cursorHidden;
    private bool _disposed;

    private DesktopWindow(DesktopWindowSettings settings) => Settings = settings;

    /// <summary>
    /// The smallest window, pixels: the main menu's three time-of-day pictures span 1200 pixels
    /// round the middle, and the screens' boxes and lowest buttons need 640 of height, so in a
    /// smaller window they fall off the edges. Asked for smaller, the window opens at this size.
    /// </summary>
    public const int MinWidth = 1200, MinHeight = 640;

    public DesktopWindowSettings Settings { get; }

    /// <summary>
    /// Opens the window, or throws <see cref="BackendUnavailableException"/> when there is no display
    /// to open it on. When the window library itself gives up, the game ends there with the
    /// one-line reason (<see cref="StartFailure"/>), because the library would crash right after.
    /// </summary>
    public static DesktopWindow Open(DesktopWindowSettings settings)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (settings.VSync) flags |= ConfigFlags.VSyncHint;
        if (settings.Msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        WindowLibraryGuard.Run(
            () => Raylib.InitWindow(Math.Max(MinWidth, settings.Width), Math.Max(MinHeight, settings.Height), settings.Title),
            Environment.GetEnvironmentVariable("DISPLAY") ?? "",
            StartFailure.Exit);
        if (!Raylib.IsWindowReady())
            throw new BackendUnavailableException($"no window could be opened: the display gave no OpenGL context; {OpenGlProbe.Advice}.");
        // The window manager keeps the user's resizing above it.
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        // Escape belongs to the game (it leaves the map), not to the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(Math.Max(0, settings.Fps));
        SetIcon();
        var window = new DesktopWindow(settings);
        if (settings.Fullscreen) window.ToggleFullscreen();
        return window;
    }

    /// <summary>The pixels of the icon the window list and task bar show: the game's icon, small.</summary>
    private const int IconSize = 64;

    /// <summary>Gives the window the game's icon; the window library copies the pixels.</summary>
    private static unsafe void SetIcon()
    {
        var icon = Content.Frontend.GameIcon.Paint(IconSize);
        fixed (byte* pixels = icon.Pixels)
        {
            Raylib.SetWindowIcon(new Image
            {
                Data = pixels,
                Width = icon.Width,
                Height = icon.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }
    }

    /// <summary>The user closed the window.</summary>
    public bool CloseRequested { get; private set; }

    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Pixels.</summary>
    public int Width => Raylib.GetScreenWidth();
    /// <summary>Pixels.</summary>
    public int Height => Raylib.GetScreenHeight();

    /// <summary>Saves the next frame drawn as a PNG at <paramref name="path"/> (made absolute here).</summary>
    public void RequestScreenshot(string path) => _pendingScreenshot = Path.GetFullPath(path);

    /// <summary>Switches between a borderless window over the whole monitor and the normal window.</summary>
    public void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    /// <summary>Before drawing: window events into the world (size, close, F11) and the world's cursor wishes onto the window.</summary>
    public void BeginFrame(World world)
    {
        if (Raylib.WindowShouldClose())
        {
            CloseRequested = true;
            world.RequestQuit();
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            ToggleFullscreen();
            world.Screen.Fullscreen = IsFullscreen;
        }
        else if (world.Screen.Fullscreen != IsFullscreen)
        {
            ToggleFullscreen();
        }
        ApplyDisplay(world.Screen, world.Log);
        // Without a window manager to honour the limit (or with one that ignores it), a window
        // made smaller is put back to the smallest size.
        if (!IsFullscreen && (Width < MinWidth || Height < MinHeight))
            Raylib.SetWindowSize(Math.Max(MinWidth, Width), Math.Max(MinHeight, Height));
        world.Screen.Width = Width;
        world.Screen.Height = Height;
        ApplyCursor(world.Screen.CursorLocked, world.Screen.CursorVisible);
    }

    private (int Width, int Height) _askedSize;
    private bool? _vsync;
    private int _frameCap = -1;

    /// <summary>The game's display wishes (the settings panel's), each applied when it changes: window size, vertical sync, frame cap.</summary>
    private void ApplyDisplay(Platform.Display.Screen screen, Platform.Diagnostics.GameLog log)
    {
        var size = (screen.WindowedWidth, screen.WindowedHeight);
        if (size != _askedSize)
        {
            _askedSize = size;
            if (size.WindowedWidth > 0 && size.WindowedHeight > 0 && !IsFullscreen)
            {
                var monitor = Raylib.GetCurrentMonitor();
                var (w, h) = WindowSizeFit.Fit(size.WindowedWidth, size.WindowedHeight,
                    Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
                Raylib.SetWindowSize(w, h);
                // The start line named the size the window opened at; this one the size it has now.
                log.Debug((w, h) == size
                    ? $"Window size from the settings: {w}x{h}."
                    : $"Window size from the settings: {size.WindowedWidth}x{size.WindowedHeight}, fitted to the screen: {w}x{h}.");
            }
        }
        if (screen.VSync != _vsync)
        {
            // The first look only switches it on; a window opened with it keeps it.
            var first = _vsync is null;
            _vsync = screen.VSync;
            if (screen.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else if (!first && !Settings.VSync) Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        if (screen.FrameCap >= 0 && screen.FrameCap != _frameCap)
        {
            _frameCap = screen.FrameCap;
            Raylib.SetTargetFPS(_frameCap);
        }
    }

    private void ApplyCursor(bool locked, bool visible)
    {
        if (locked != _cursorLocked)
        {
            _cursorLocked = locked;
            if (locked) Raylib.DisableCursor();
            else Raylib.EnableCursor();
            _cursorHidden = locked;
        }
        var hide = locked || !visible;
        if (hide != _cursorHidden)
        {
            _cursorHidden = hide;
            if (hide) Raylib.HideCursor();
            else Raylib.ShowCursor();
        }
    }

    /// <inheritdoc/>
    public bool? LastScreenshotSaved { get; private set; }

    /// <summary>After drawing, still inside the frame: takes a requested screenshot, or says in one line why it could not.</summary>
    public void EndFrame(World world)
    {
        if (_pendingScreenshot is { } path)
        {
            _pendingScreenshot = null;
            LastScreenshotSaved = TakeScreenshot(path, out var failure);
            if (failure is not null) world.Log.Warning($"Could not save the screenshot to {path}: {failure}.");
        }
    }

    /// <summary>
    /// Saves what has been drawn so far this frame as a PNG. Call between the drawing and the end
    /// of the frame. Never throws: a path that cannot be written gives false and the reason.
    /// </summary>
    public unsafe bool TakeScreenshot(string path, out string? failure)
    {
        failure = null;
        byte[] png;
        // 2D drawing waits in the window library's batch until something flushes it; read back
        // before that, the last texts and pictures of the frame would be missing from the file.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            // Encoded here and written by us, so a failed write is an error we can name.
            var size = 0;
            var data = Raylib.ExportImageToMemory(image, (sbyte*)Unsafe.AsPointer(ref MemoryMarshal.GetReference(".png\0"u8)), &size);
            if (data is null || size <= 0)
            {
                failure = "the picture could not be encoded";
                return false;
            }
            png = new ReadOnlySpan<byte>(data, size).ToArray();
            Raylib.MemFree(data);
        }
        finally { Raylib.UnloadImage(image); }

        try
        {
            path = Path.GetFullPath(path);
            if (Directory.Exists(path))
            {
                // The system would only say "access denied".
                failure = "it is a folder; name a PNG file in it";
                return false;
            }
            if (Path.GetDirectoryName(path) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
            File.WriteAllBytes(path, png);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            failure = e.Message.TrimEnd('.');
            return false;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.CloseWindow();
    }
}
