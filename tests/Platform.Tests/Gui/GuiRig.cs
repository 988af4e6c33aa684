using System.Numerics;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Gui;
using Wobblepot.Platform.Input;

namespace Wobblepot.Platform.Tests.Gui;

/// <summary>Feeds the world whatever the test set up for the coming frame.</summary>
internal sealed class ScriptedMouse : IInputDevice
{
    public InputSnapshot Next { get; } = new();

    public InputSnapshot Poll(int frame)
    {
        var s = Next.Clone();
        // Typing and the wheel belong to one frame only.
        Next.TypedText = "";
        Next.ScrollDelta = 0f;
        Next.MousePressed.Clear();
        Next.KeysPressed.Clear();
        return s;
    }
}

/// <summary>A component that runs the test's GUI code in both passes and notes what it saw.</summary>
internal sealed class GuiProbe : Component
{
    public Action<GuiSystem>? Draw;
    public int Depth;
    public readonly List<(int Frame, GuiPass Pass)> Hits = new();

    public void Hit() => Hits.Add((World.Time.FrameCount, World.Gui.Pass));

    protected internal override void OnGUI()
    {
        World.Gui.Depth = Depth;
        Draw?.Invoke(World.Gui);
    }
}

/// <summary>A headless world with a scripted mouse and keyboard, stepped one fixed frame at a time.</summary>
internal sealed class GuiRig
{
    public const float Dt = 1f / 60f;
    public readonly ScriptedMouse Input = new();
    public readonly World World;

    public GuiRig(int width = 800, int height = 600)
    {
        World = new World(new WorldOptions { InputDevice = Input, ScreenWidth = width, ScreenHeight = height });
    }

    public GuiSystem Gui => World.Gui;

    public GuiProbe Add(Action<GuiProbe, GuiSystem> draw, int depth = 0, string name = "probe")
    {
        var go = World.CreateObject(name);
        GuiProbe? probe = null;
        probe = go.AddComponent<GuiProbe>(p => { p.Draw = g => draw(p, g); p.Depth = depth; });
        return probe;
    }

    public int Frame()
    {
        World.Step(Dt);
        return World.Time.FrameCount;
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Frame();
    }

    public GuiRig Move(float x, float y)
    {
        Input.Next.MousePosition = new Vector2(x, y);
        return this;
    }

    public GuiRig Down()
    {
        Input.Next.MouseHeld.Add(MouseButton.Left);
        return this;
    }

    public GuiRig Up()
    {
        Input.Next.MouseHeld.Remove(MouseButton.Left);
        return this;
    }

    public void Key(Key key, bool held)
    {
        if (held) Input.Next.KeysHeld.Add(key);
        else Input.Next.KeysHeld.Remove(key);
    }

    public void Type(string text) => Input.Next.TypedText = text;

    /// <summary>Shows the GUI once, then a press and its release at <paramref name="x"/>,<paramref name="y"/> inside one frame (a quick tap).</summary>
    public void Tap(float x, float y)
    {
        Move(x, y).Frame();
        Input.Next.MousePressed.Add(MouseButton.Left);
        Frame();
    }

    /// <summary>Shows the GUI once, then presses at <paramref name="x"/>,<paramref name="y"/> and releases there.</summary>
    public void Click(float x, float y)
    {
        Move(x, y).Frame();
        Down().Frame();
        Up().Frame();
    }

    public IEnumerable<GuiDrawCommand> Texts(string text) =>
        Gui.Commands.Where(c => c.Kind == GuiDrawKind.Text && c.Text == text);
}
