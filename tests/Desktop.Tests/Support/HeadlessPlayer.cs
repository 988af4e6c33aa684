using System.Numerics;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Gui;
using Wobblepot.Platform.Input;

namespace Wobblepot.Desktop.Tests.Support;

/// <summary>The headless player's input: what the test holds, and text typed for one frame.</summary>
public sealed class Fingers : IInputDevice
{
    private readonly InputSnapshot _held = new();
    private string _text = "";
    public void MoveTo(Vector2 p) => _held.MousePosition = p;
    public void Mouse(bool down) { if (down) _held.MouseHeld.Add(MouseButton.Left); else _held.MouseHeld.Remove(MouseButton.Left); }
    public void Key(Key key, bool down) { if (down) _held.KeysHeld.Add(key); else _held.KeysHeld.Remove(key); }
    public void Type(string text) => _text += text;
    public InputSnapshot Poll(int frame)
    {
        var s = _held.Clone();
        s.TypedText = _text;
        _text = "";
        return s;
    }
}

/// <summary>A game in the test's own process, stepped by the test alongside real windows.</summary>
public sealed class HeadlessPlayer(World world, Fingers fingers, List<string> log)
{
    public World World { get; } = world;
    public Fingers Fingers { get; } = fingers;
    public List<string> Log { get; } = log;
    public Func<string>? WindowLog { get; set; }
    /// <summary>Done before every frame (keeping the avatar where the other player looks).</summary>
    public Action? EachFrame { get; set; }

    /// <summary>One frame, paced at about real time so the server and the window keep up.</summary>
    public void Frame()
    {
        EachFrame?.Invoke();
        World.Step(1f / 60f);
        Thread.Sleep(15);
    }

    /// <summary>
    /// Seconds of frames to wait for something the window does: as long as it may run. A window's
    /// frames are drawn at its own pace, which a busy machine slows far more than the headless game's.
    /// </summary>
    public static readonly double WindowPatience = GameProcess.OnlineTimeout.TotalSeconds;

    public void Until(Func<bool> condition, string what, double seconds) => Until(condition, () => what, seconds);

    /// <summary>As the other, with <paramref name="what"/> told as things stand when the wait gives up.</summary>
    public void Until(Func<bool> condition, Func<string> what, double seconds)
    {
        var frames = (int)(seconds * 60);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return;
            Frame();
        }
        Assert.Fail($"Gave up after {seconds} s waiting for {what()}.\n{string.Join("\n", Log.TakeLast(40))}\n--- window ---\n{WindowLog?.Invoke()}");
    }

    public void Click(string text)
    {
        var c = World.Gui.Commands.First(c => c.Kind == GuiDrawKind.Text && c.Text == text);
        Fingers.MoveTo(c.Rect.Center);
        Fingers.Mouse(true);
        Frame();
        Fingers.Mouse(false);
        Frame();
        Frame();
    }
}
