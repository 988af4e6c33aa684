using System.Globalization;
using Wobblepot.Content;
using Wobblepot.Desktop.Downloads;
using Wobblepot.Desktop.Options;
using Wobblepot.Desktop.Replay;
using Wobblepot.Platform.Audio;
using Wobblepot.Game.Settings;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Downloads;
using Wobblepot.Platform.Input;
using Wobblepot.Platform.Preferences;

namespace Wobblepot.Desktop.Host;

/// <summary>
/// Runs the game: builds the world with its backends, registers the content, loads the start scene
/// and steps the world once per frame until the window closes, the frame budget is spent, the game
/// quits or the host is cancelled. Settings are saved on the way out, whichever way it ends.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly DesktopOptions _options;
    private readonly HostBackends _backends;
    private readonly HostLog _log;
    private readonly ReplayInputDevice? _replay;
    private readonly InputRecorder? _recorder;
    private readonly FrameClock _clock;
    private readonly WavRecorder? _audioOut;
    private readonly HttpPictureDownloader _pictures = new();
    private readonly Online.OnlineSetup? _online;
    private readonly SceneLoadCollector? _collector;
    // Why the window's size is not the one asked for, said once the log is up.
    private readonly string? _sizeNote;
    private bool _disposed;

    /// <param name="options">Parsed options; the scene, if named, must be registered by <see cref="GameContent"/>.</param>
    /// <param name="createBackends">Makes the window and devices for the options (after any replay has filled them in).</param>
    /// <param name="console">Where log lines go besides the log file (standard output).</param>
    public GameHost(DesktopOptions options, Func<DesktopOptions, HostBackends> createBackends, TextWriter console)
    {
        _log = new HostLog(console, options.LogFile);
        // First, before any backend speaks: which game this is, for whoever reads a log sent to them.
        _log.Write(Platform.Diagnostics.LogLevel.Debug, GameVersion.Line);
        try
        {
            if (options.Replay is { } replayPath)
            {
                _replay = ReplayInputDevice.Load(replayPath);
                options = WithRecordingDefaults(options, _replay.Header);
                if (options.Scene is { } scene && !GameContent.SceneNames.Contains(scene, StringComparer.Ordinal))
                    throw new InvalidDataException($"line 1: unknown scene '{scene}'. Scenes: {string.Join(", ", GameContent.SceneNames)}");
            }
            Preferences = CreatePreferences(options);
            // A start that fails from here on says so in the player's language.
            StartFailure.UseLanguageOf(Preferences);
            _backends = createBackends(options);
            // The run goes on at the size the window really opened at: the start line, the world's
            // first frame and a recording's first line all say that size, not the one asked for.
            if (_backends.Window is { Width: > 0, Height: > 0 } window && (window.Width, window.Height) != (options.Width, options.Height))
            {
                if (!options.Fullscreen)
                    _sizeNote = window.Width >= options.Width && window.Height >= options.Height
                        ? $"A {options.Width}x{options.Height} window is smaller than the game's screens fit; it opened at {window.Width}x{window.Height}."
                        : $"The window opened at {window.Width}x{window.Height}, not the {options.Width}x{options.Height} asked for.";
                options = options with { Width = window.Width, Height = window.Height };
            }
            _options = options;

            IInputDevice? input = _replay ?? _backends.Input;
            if (options.Record is { } recordPath)
            {
                var header = new RecordingHeader(options.Seed, options.FixedDt, options.Scene, options.Width, options.Height);
                _recorder = new InputRecorder(input ?? new QuietInputDevice(), new StreamWriter(recordPath, append: false), header, Path.GetFullPath(recordPath));
                input = _recorder;
            }

            World = new World(new WorldOptions
            {
                Preferences = Preferences,
                Renderer = _backends.Renderer,
                InputDevice = input,
                Seed = options.Seed,
                ScreenWidth = options.Width,
                ScreenHeight = options.Height,
            });
            ApplyStoredDisplay(World, options);
            _collector = new SceneLoadCollector(World);
            World.Pictures = new PictureCache(_pictures);
            World.Log.AddSink(_log.Write);
            if (Preferences is FilePreferenceStore file) file.AttachTo(World);
            _backends.Attach?.Invoke(World);
            if (options.AudioOut is { } wavPath)
            {
                // The recording hears exactly what the device is handed, or stands in for a missing one.
                _audioOut = new WavRecorder(World, wavPath);
                var world = World;
                World.Audio.Output = World.Audio.Output is { } device
                    ? new AudioOutputPair(device, _audioOut) { FirstFailed = e => world.Log.Error($"Audio output failed, sound is off from now on (still written to {wavPath}): {e.Message}") }
                    : _audioOut;
            }
            _recorder?.Attach(World);
            _replay?.Attach(World);
            _online = Online.OnlineSetup.Install(World, options.Server, options.HostServer, console);
            GameContent.Register(World);
            _clock = new FrameClock(options.FixedDt, _replay is null ? null : _replay.DeltaTimeFor, options.Fps);
        }
        catch
        {
            _audioOut?.Dispose();
            _recorder?.Dispose();
            _replay?.Dispose();
            _pictures.Dispose();
            _backends?.Dispose();
            _log.Dispose();
            throw;
        }
    }

    public World World { get; }
    public IPreferenceStore Preferences { get; }
    /// <summary>The options the run used, with anything a replay supplied filled in.</summary>
    public DesktopOptions Options => _options;
    /// <summary>Frames stepped so far.</summary>
    public int FramesRun { get; private set; }
    /// <summary>The replay's first frame that went another way than the recording, if any.</summary>
    public int? ReplayDivergedAtFrame => _replay?.DivergedAtFrame;

    /// <summary>Runs frames until something ends the run. Returns the process exit code.</summary>
    public int Run(CancellationToken cancel = default)
    {
        var start = _options.Scene ?? World.Scenes.NameAt(0);
        World.Log.Debug($"Wobblepot started: scene \"{start}\", {Describe(_options)}.");
        if (_sizeNote is not null) World.Log.Warning(_sizeNote);
        if (Preferences is FilePreferenceStore file) World.Log.Debug($"Settings file: {file.FilePath}");
        World.Scenes.LoadScene(start);

        var screenshotTaken = false;
        while (!cancel.IsCancellationRequested)
        {
            var isLast = _options.Frames is { } frames ? FramesRun + 1 == frames : _replay?.EndsAt(FramesRun + 1) == true;
            if (isLast) screenshotTaken |= RequestScreenshot();
            else RequestFramePicture(FramesRun + 1);
            StepOnce();
            if (isLast || World.QuitRequested || _backends.Window?.CloseRequested == true || _replay?.ReadError is not null) break;
        }
        // Ended early (window closed, the game quit, Ctrl+C): draw one more frame for the picture.
        if (!screenshotTaken && RequestScreenshot())
        {
            screenshotTaken = true;
            StepOnce();
        }

        // Whatever ended the run, the room server hears of it before anything else closes (the others see this player leave).
        _online?.LeaveCleanly();
        if (cancel.IsCancellationRequested) World.Log.Debug("Wobblepot interrupted; closing.");
        if (screenshotTaken && Path.GetFullPath(_options.Screenshot!) is var shot)
        {
            // A failed save has said so in its own line; only a save that worked is reported as one.
            if (_backends.Window?.LastScreenshotSaved == true) World.Log.Debug($"Screenshot saved to {shot}.");
            else if (_backends.Window?.LastScreenshotSaved is null) World.Log.Warning($"No screenshot was written to {shot}: no frame was drawn.");
        }
        if (_replay?.DivergedAtFrame is { } diverged) World.Log.Warning($"The replay differed from its recording from frame {diverged} on.");
        World.Log.Debug($"Wobblepot stopped after {FramesRun} frames.");
        if (_replay?.ReadError is { } error)
        {
            World.Log.Error($"Cannot read the replay {_options.Replay}: {error}");
            return OptionsParseResult.BadOptionsExitCode;
        }
        return 0;
    }

    private void StepOnce()
    {
        World.Step(_clock.Next(World.Time.FrameCount + 1));
        FramesRun++;
    }

    /// <summary>Asks the window to keep the next frame as the --screenshot picture; false without a window or a file.</summary>
    private bool RequestScreenshot()
    {
        if (_options.Screenshot is not { } path || _backends.Window is not { } window) return false;
        window.RequestScreenshot(Path.GetFullPath(path));
        return true;
    }

    /// <summary>Asks the window to keep the next frame as the picture of <paramref name="frame"/> when --screenshot-at names it.</summary>
    private void RequestFramePicture(int frame)
    {
        if (_options.Screenshot is not { } path || _backends.Window is not { } window) return;
        if (!_options.ScreenshotFrames.Contains(frame)) return;
        window.RequestScreenshot(DesktopOptions.FramePicture(path, frame));
    }

    private static string Describe(DesktopOptions o)
    {
        var parts = new List<string> { $"{o.Width}x{o.Height}", o.Headless ? "headless" : o.Fullscreen ? "fullscreen" : "windowed" };
        parts.Add(o.FixedDt is { } dt ? $"fixed frame time {dt.ToString("0.######", CultureInfo.InvariantCulture)} s" : "measured frame time");
        if (o.Seed is { } seed) parts.Add($"seed {seed}");
        if (o.Frames is { } frames) parts.Add($"{frames} frames");
        if (o.Replay is { } replay) parts.Add($"replaying {replay}");
        if (o.Record is { } record) parts.Add($"recording to {record}");
        if (o.AudioOut is { } wav) parts.Add($"sound to {wav}");
        return string.Join(", ", parts);
    }

    /// <summary>A replay starts the way the recorded run did, except where the command line says otherwise.</summary>
    private static DesktopOptions WithRecordingDefaults(DesktopOptions o, RecordingHeader h) => o with
    {
        Seed = o.Seed ?? h.Seed,
        FixedDt = o.FixedDt ?? h.FixedDt,
        Scene = o.Scene ?? h.Scene,
        Width = h.Width,
        Height = h.Height,
    };

    /// <summary>
    /// The player's display choices from the settings panel, except where this run's command line (or
    /// a replay, which keeps its recorded size) says otherwise.
    /// </summary>
    private static void ApplyStoredDisplay(World world, DesktopOptions options)
    {
        DisplaySettings.Apply(world);
        var screen = world.Screen;
        if (options.Fullscreen) screen.Fullscreen = true;
        if (options.SizeGiven || options.Replay is not null) (screen.WindowedWidth, screen.WindowedHeight) = (0, 0);
        if (options.FpsGiven || options.FixedDt is not null) screen.FrameCap = -1;
    }

    /// <summary>The settings file in --prefs-dir, or in the user's data folder.</summary>
    private static IPreferenceStore CreatePreferences(DesktopOptions options) =>
        new FilePreferenceStore(options.PrefsDir ?? PreferencePaths.DefaultFolder());

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try { Preferences.Save(); }
        catch (Exception e) { World.Log.Error($"Could not save the settings: {e.Message}"); }
        _online?.Dispose();
        _collector?.Dispose();
        _recorder?.Dispose();
        _audioOut?.Dispose();
        _replay?.Dispose();
        _pictures.Dispose();
        _backends.Dispose();
        _log.Dispose();
    }

    /// <summary>No devices: every frame has no input. What a headless recording records.</summary>
    private sealed class QuietInputDevice : IInputDevice
    {
        public InputSnapshot Poll(int frame) => new();
    }
}
