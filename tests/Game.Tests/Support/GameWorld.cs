using Wobblepot.Content;
using Wobblepot.Game.Publisher;
using Wobblepot.Game.Settings;
using Wobblepot.Network;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Diagnostics;
using Wobblepot.Platform.Input;
using Wobblepot.Platform.Preferences;

namespace Wobblepot.Game.Tests.Support;

/// <summary>
/// The real game, headless: every scene and template registered, a memory store, a publisher
/// that records its calls, scripted input and a fixed frame time. Error lines in the log fail
/// the test when <see cref="AssertNoErrors"/> is called (and from <see cref="Dispose"/>).
/// </summary>
public sealed class GameWorld : IDisposable
{
    public const float FrameTime = 1f / 60f;

    /// <param name="content">False leaves the game's scenes and templates out (only the room service is
    /// installed), so a test may register its own stand-in under a game scene name such as "MAP".</param>
    public GameWorld(IPreferenceStore? prefs = null, bool mobile = false, int width = 1280, int height = 720, int seed = 1, bool content = true)
    {
        Prefs = prefs ?? new MemoryPreferenceStore();
        World = new World(new WorldOptions
        {
            Preferences = Prefs, InputDevice = Input, Seed = seed,
            IsMobilePlatform = mobile, ScreenWidth = width, ScreenHeight = height,
        });
        World.SetPublisher(Publisher);
        World.Log.AddSink((level, line) =>
        {
            Log.Add(line);
            if (level == LogLevel.Error) Errors.Add(line);
        });
        if (content) GameContent.Register(World);
        else
        {
            // What the game's content would have set up: the room service and the named axes and buttons.
            RoomService.Install(World);
            KeyBindings.ApplyTo(World.Input, prefs: null);
        }
    }

    public World World { get; }
    public IPreferenceStore Prefs { get; }
    public ScriptedInput Input { get; } = new();
    public RecordingPublisherServices Publisher { get; } = new();
    public List<string> Log { get; } = new();
    public List<string> Errors { get; } = new();
    /// <summary>Set true in a test that provokes error lines on purpose.</summary>
    public bool ErrorsExpected { get; set; }

    public string? SceneName => World.Scenes.ActiveScene?.Name;

    /// <summary>Loads a scene and steps until it is the active one.</summary>
    public void Open(string scene)
    {
        World.Scenes.LoadScene(scene);
        Step();
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Step(FrameTime);
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime));

    /// <summary>Steps until the condition holds; fails after <paramref name="maxFrames"/>.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 600, string? what = null)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            Step();
        }
        Assert.Fail($"Gave up after {maxFrames} frames waiting for {what ?? "the condition"}; scene {SceneName}.");
    }

    /// <summary>A full mouse click at a screen point (pixels from the top-left): press one frame, release the next.</summary>
    public void Click(float x, float y)
    {
        Input.MoveMouseTo(x, y);
        Input.PressMouse();
        Step();
        Input.ReleaseMouse();
        Step();
    }

    /// <summary>A key pressed for one frame and released on the next.</summary>
    public void Tap(Key key)
    {
        Input.Press(key);
        Step();
        Input.Release(key);
        Step();
    }

    public void AssertNoErrors()
    {
        if (!ErrorsExpected) Assert.True(Errors.Count == 0, "Errors were logged:\n" + string.Join("\n", Errors));
    }

    public void Dispose() => AssertNoErrors();
}
