using Wobblepot.Game.Focus;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Input;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Game.Tests.Focus;

/// <summary>The rules of the focus stack itself, on small stand-in screens.</summary>
public class FocusStackTests
{
    /// <summary>Stands for the match: counts the frames in which Escape reached it.</summary>
    private sealed class Floor : Component
    {
        public readonly List<int> Escapes = new();

        protected override void Update()
        {
            if (FocusStack.Of(World).SceneEscape) Escapes.Add(World.Time.FrameCount);
        }
    }

    /// <summary>Stands for a panel: Escape closes it.</summary>
    private sealed class Closer : Component
    {
        public FocusKind kind = FocusKind.Settings;
        public FocusLayer Layer = null!;
        public readonly List<int> Escapes = new();

        protected override void Awake() => Layer = FocusStack.Of(World).Layer(this, kind);

        protected override void Update()
        {
            if (!Layer.Escape) return;
            Escapes.Add(World.Time.FrameCount);
            Layer.Close();
        }
    }

    /// <summary>A text field that takes the keyboard as soon as it is drawn.</summary>
    private sealed class Field : Component
    {
        public string text = "";
        private bool _asked;

        protected override void OnGUI()
        {
            if (!_asked && World.Gui.Pass == Platform.Gui.GuiPass.Repaint)
            {
                World.Gui.FocusNextTextField();
                _asked = true;
            }
            text = World.Gui.TextField(new Rect(10f, 10f, 200f, 30f), text, 40);
        }
    }

    private static GameWorld Bare() => new(content: false);

    /// <summary>A layer of <paramref name="kind"/> opened, then a field that takes the keyboard over it.</summary>
    private static Closer OpenUnderTyping(GameWorld g, FocusKind kind)
    {
        var layer = g.World.CreateObject(kind.ToString()).AddComponent<Closer>(c => c.kind = kind);
        g.Step();
        layer.Layer.Open();
        g.World.CreateObject("field").AddComponent<Field>();
        g.Step(2);
        Assert.True(FocusStack.Of(g.World).Typing);
        return layer;
    }

    // A layer that a key closes keeps that key for the frame: the match under it does not leave on
    // it too, whichever of the two updates first.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_escape_that_closes_a_layer_is_that_layers_alone_whichever_updates_first(bool layerFirst)
    {
        using var g = Bare();
        Closer closer;
        Floor floor;
        if (layerFirst)
        {
            closer = g.World.CreateObject("panel").AddComponent<Closer>();
            floor = g.World.CreateObject("match").AddComponent<Floor>();
        }
        else
        {
            floor = g.World.CreateObject("match").AddComponent<Floor>();
            closer = g.World.CreateObject("panel").AddComponent<Closer>();
        }
        g.Step();
        closer.Layer.Open();
        g.Step();

        g.Tap(Key.Escape);
        Assert.Single(closer.Escapes);
        Assert.False(closer.Layer.IsOpen);
        Assert.Empty(floor.Escapes);

        g.Tap(Key.Escape);
        Assert.Single(floor.Escapes);
        Assert.Single(closer.Escapes);
    }

    [Fact]
    public void Layers_stand_by_kind_whatever_opened_first_and_one_kind_by_the_order_opened()
    {
        using var g = Bare();
        var stack = FocusStack.Of(g.World);
        var chat = g.World.CreateObject("chat").AddComponent<Closer>(c => c.kind = FocusKind.Chat);
        var pause = g.World.CreateObject("pause").AddComponent<Closer>(c => c.kind = FocusKind.Pause);
        var first = g.World.CreateObject("first panel").AddComponent<Closer>();
        var second = g.World.CreateObject("second panel").AddComponent<Closer>();
        g.Step();
        Assert.Equal(FocusKind.Scene, stack.Top);

        chat.Layer.Open();
        second.Layer.Open();
        pause.Layer.Open();
        first.Layer.Open();
        Assert.Equal(new[] { pause.Layer, second.Layer, first.Layer, chat.Layer }, stack.Layers);
        Assert.Equal(FocusKind.Chat, stack.Top);
        g.Step();
        Assert.True(chat.Layer.HasKeys);
        Assert.False(first.Layer.HasKeys);
        Assert.False(stack.SceneHasKeys);

        // Escape closes one layer a press, from the top; the pause overlay hands its Escape on to the match.
        var floor = g.World.CreateObject("match").AddComponent<Floor>();
        g.Step();
        foreach (var expected in new[] { chat, first, second })
        {
            g.Tap(Key.Escape);
            Assert.Single(expected.Escapes);
            Assert.Empty(floor.Escapes);
        }
        g.Tap(Key.Escape);
        Assert.Single(pause.Escapes);
        Assert.Single(floor.Escapes);
        Assert.Empty(stack.Layers);
    }

    [Fact]
    public void A_layer_whose_screen_is_gone_or_switched_off_holds_no_keys()
    {
        using var g = Bare();
        var stack = FocusStack.Of(g.World);
        var panel = g.World.CreateObject("panel").AddComponent<Closer>();
        g.Step();
        panel.Layer.Open();
        g.Step();
        Assert.False(stack.SceneHasKeys);

        panel.Enabled = false;
        g.Step();
        Assert.True(stack.SceneHasKeys);
        Assert.Equal(FocusKind.Scene, stack.Top);
        panel.Enabled = true;
        g.Step();
        Assert.True(panel.Layer.HasKeys);

        g.World.Destroy(panel.GameObject);
        g.Step();
        Assert.True(stack.SceneHasKeys);
        Assert.Empty(stack.Layers);
    }

    // A field being typed in takes the keys, Escape and Enter among them: neither the panel it
    // stands on nor the match acts on them; its own Escape lets it go.
    [Fact]
    public void Escape_while_typing_in_a_field_on_a_settings_panel_lets_the_field_go_and_nothing_else()
    {
        using var g = Bare();
        var stack = FocusStack.Of(g.World);
        var floor = g.World.CreateObject("match").AddComponent<Floor>();
        var panel = OpenUnderTyping(g, FocusKind.Settings);
        Assert.Equal(FocusKind.TextField, stack.Top);
        Assert.False(panel.Layer.HasKeys);

        g.Tap(Key.Escape);
        Assert.False(stack.Typing);
        Assert.Empty(panel.Escapes);
        Assert.True(panel.Layer.IsOpen);
        Assert.Empty(floor.Escapes);

        // The field let go: the next Escape is the panel's, and the one after it the match's.
        g.Tap(Key.Escape);
        Assert.Single(panel.Escapes);
        Assert.Empty(floor.Escapes);
        g.Tap(Key.Escape);
        Assert.Single(floor.Escapes);
    }

    [Fact]
    public void The_chats_line_types_in_its_own_field_and_keeps_its_enter_and_escape()
    {
        using var g = Bare();
        var stack = FocusStack.Of(g.World);
        var chat = OpenUnderTyping(g, FocusKind.Chat);
        Assert.Equal(FocusKind.Chat, stack.Top);
        Assert.True(chat.Layer.HasKeys);
        Assert.False(stack.SceneHasKeys);

        g.Input.Press(Key.Enter);
        g.Step();
        Assert.True(chat.Layer.Enter);
        g.Input.Release(Key.Enter);
        g.Tap(Key.Escape);
        Assert.Single(chat.Escapes);
    }
}
