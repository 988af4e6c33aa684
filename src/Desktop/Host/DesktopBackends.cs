using Wobblepot.Desktop.Audio;
using Wobblepot.Desktop.FrameTime;
using Wobblepot.Desktop.Gui;
using Wobblepot.Desktop.Input;
using Wobblepot.Desktop.Options;
using Wobblepot.Desktop.Publisher;
using Wobblepot.Desktop.Rendering;
using Wobblepot.Desktop.Window;
using Wobblepot.Platform.Input;

namespace Wobblepot.Desktop.Host;

/// <summary>Makes the window and devices a run asks for.</summary>
public static class DesktopBackends
{
    /// <summary>The null renderer for --headless; otherwise the window, its renderer, keyboard, mouse, gamepad and sound.</summary>
    /// <exception cref="BackendUnavailableException">There is no display to open a window on.</exception>
    public static HostBackends Create(DesktopOptions options)
    {
        if (options.Headless) return HostBackends.Headless();
        var display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        DisplayConnection.SayWhenLost(display, StartFailure.Exit);
        // Held until the window is open, so the display cannot reset between the checks and the window.
        DisplayConnection? held = null;
        DesktopWindow window;
        try
        {
            if (DisplayProbe.Connect(out held) is { } why)
                throw new BackendUnavailableException($"{why}. Run in a desktop session, under xvfb-run, or with --headless.");
            if (OpenGlProbe.WhyNoOpenGl() is { } noGl) throw new BackendUnavailableException(noGl + ".");

            held?.Check();
            window = DesktopWindow.Open(new DesktopWindowSettings
            {
                Width = options.Width,
                Height = options.Height,
                Fullscreen = options.Fullscreen,
                Fps = options.Fps,
            });
        }
        finally { held?.Dispose(); }
        DisplayConnection.SayWhenLost(display, StartFailure.ExitStopped);
        try
        {
            return ForWindow(window);
        }
        catch
        {
            window.Dispose();
            throw;
        }
    }

    /// <summary>The renderer and devices for a window that is already open; the backends own it from here on.</summary>
    public static HostBackends ForWindow(DesktopWindow window)
    {
        var overlay = GuiOverlayDrawer.ForThisMachine();
        // The publisher's card, pages and log are drawn over everything.
        var publisher = new DesktopPublisherServices();
        overlay.TopMost.Add(new PublisherOverlay(publisher));
        var renderer = new RaylibRenderer(window, overlay);
        overlay.TopMost.Add(new FrameTimeOverlay(publisher, renderer.FrameTimes));
        try
        {
            var audio = new RaylibAudioOutput();
            // The settings panel names keys as the player's layout prints them, where X can tell.
            var keyNames = X11KeyNames.Open();
            var input = new RaylibInputDevice();
            return new HostBackends
            {
                Renderer = renderer,
                Input = input,
                Window = window,
                Attach = world =>
                {
                    // The GUI measures text with the fonts it is drawn with.
                    overlay.Attach(world);
                    audio.Attach(world);
                    publisher.Attach(world);
                    if (keyNames is not null) world.Services.Set<IKeyNames>(keyNames);
                    // The on-screen keyboard's paste key.
                    world.Services.Set<IPasteSource>(input);
                },
                // GPU data goes while the window still exists.
                Owned = keyNames is null ? new IDisposable[] { overlay, renderer, audio } : new IDisposable[] { overlay, renderer, audio, keyNames },
            };
        }
        catch
        {
            renderer.Dispose();
            overlay.Dispose();
            throw;
        }
    }
}
