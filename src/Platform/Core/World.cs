using Wobblepot.Platform.Audio;
using Wobblepot.Platform.Diagnostics;
using Wobblepot.Platform.Display;
using Wobblepot.Platform.Downloads;
using Wobblepot.Platform.Gui;
using Wobblepot.Platform.Input;
using Wobblepot.Platform.Navigation;
using Wobblepot.Platform.Physics;
using Wobblepot.Platform.Preferences;
using Wobblepot.Platform.Rendering;
using Wobblepot.Platform.RetainedUi;
using Wobblepot.Platform.Routines;
using Wobblepot.Platform.Scenes;
using Wobblepot.Platform.Timing;

namespace Wobblepot.Platform.Core;

/// <summary>
/// One running game: its objects, scenes, clock, input, settings and services. The host calls
/// <see cref="Step"/> once per frame; everything else happens inside that call.
/// </summary>
public sealed partial class World
{
    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Prefs = options.Preferences ?? new MemoryPreferenceStore();
        Renderer = options.Renderer ?? NullRenderer.Instance;
        InputDevice = options.InputDevice;
        Pictures = options.Pictures ?? NoPictureDownloader.Instance;
        Random = new GameRandom(options.Seed);
        Screen = new Screen { IsMobilePlatform = options.IsMobilePlatform, Width = options.ScreenWidth, Height = options.ScreenHeight };
        Scenes = new SceneManager(this);
        Routines = new RoutineRunner(this);
        Timers = new TimerRunner(this);
        Physics = new PhysicsWorld(this);
        Navigation = new NavigationWorld(this);
        Audio = new AudioSystem(this);
        Gui = new GuiSystem(this);
        Ui = new RetainedUiSystem(this);
        Render = new RenderSettings();
        Scenes.SceneLoaded += _ => Prefs.Save();
        Prefs.AttachTo(this);
    }

    public GameTime Time { get; } = new();
    public InputState Input { get; } = new();
    public IInputDevice? InputDevice { get; set; }
    public Screen Screen { get; }
    public IPreferenceStore Prefs { get; }
    public GameLog Log { get; } = new();
    public GameRandom Random { get; }
    public SceneManager Scenes { get; }
    public TemplateRegistry Templates { get; } = new();
    public RoutineRunner Routines { get; }
    public TimerRunner Timers { get; }
    public PhysicsWorld Physics { get; }
    public NavigationWorld Navigation { get; }
    public AudioSystem Audio { get; }
    public GuiSystem Gui { get; }
    public RetainedUiSystem Ui { get; }
    /// <summary>Fog, sky and ambient light of the current scene.</summary>
    public RenderSettings Render { get; private set; }
    public IRenderer Renderer { get; set; }
    /// <summary>Fetches pictures from web addresses (skins); the host installs one, tests a scripted one.</summary>
    public IPictureDownloader Pictures { get; set; }
    /// <summary>Set by the networking service so the frame loop can pump it.</summary>
    public INetworkPump? NetworkPump { get; set; }
    public ServiceRegistry Services { get; } = new();

    /// <summary>Raised at the very end of each frame, after destroys and network sends.</summary>
    public event Action? FrameEnded;

    /// <summary>Set when something asked the game to quit (the window closed, say).</summary>
    public bool QuitRequested { get; private set; }
    public void RequestQuit() => QuitRequested = true;

    private int _nextObjectId;
    internal int NextObjectId() => ++_nextObjectId;

    /// <summary>
    /// Runs one frame of <paramref name="deltaTime"/> seconds, in the fixed order the game's rules
    /// depend on.
    /// </summary>
    public void Step(float deltaTime)
    {
        if (Time.FrameCount == 0) Log.EndStartup();
        Time.Advance(deltaTime);
        Input.BeginFrame(InputDevice?.Poll(Time.FrameCount) ?? _emptyInput, Time.DeltaTime, Time.FrameDeltaTime);

        // 1. A scene load that is due.
        Scenes.ProcessDueLoads();
        // 2. Network messages, unless the queue is paused.
        try { NetworkPump?.DeliverIncoming(); }
        catch (Exception e) { Log.Error($"Error in network delivery: {e}"); }
        // 3. "Before the first frame".
        RunStarts();
        // 4. Trigger enter events for everything that moved.
        Physics.DetectTriggers();
        // 5. Updates, then routines, then timers.
        Ui.HandleInput();
        RunUpdates();
        Routines.RunAfterUpdate();
        Timers.Run();
        // 6. After-update callbacks.
        RunLateUpdates();
        // 7. Drawing: the scene, the GUI passes, retained UI.
        RunGuiPasses();
        try { Renderer.Render(this); }
        catch (Exception e) { Log.Error($"Error in rendering: {e}"); }
        // 8. Routines waiting for the end of the frame.
        Routines.RunEndOfFrame();
        // 9. Destroys take effect; network sends go out.
        FlushDestroys();
        try { NetworkPump?.FlushOutgoing(); }
        catch (Exception e) { Log.Error($"Error in network send: {e}"); }
        Audio.EndFrame();
        FrameEnded?.Invoke();
    }

    // The input of a world with no device; its own, as a snapshot's sets can be changed by whoever holds it.
    private readonly InputSnapshot _emptyInput = new();

    /// <summary>Steps <paramref name="frames"/> frames of <paramref name="deltaTime"/> seconds each.</summary>
    public void Run(int frames, float deltaTime)
    {
        for (var i = 0; i < frames; i++) Step(deltaTime);
    }

    internal void ResetRenderSettings() => Render = new RenderSettings();
}
