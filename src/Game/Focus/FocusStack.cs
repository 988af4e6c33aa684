using Wobblepot.Platform.Core;
using Wobblepot.Platform.Input;

namespace Wobblepot.Game.Focus;

/// <summary>
/// The one owner of the keys in a world. Screens and lines that take the keys while they are up
/// (the pause overlay, a settings panel, the chat's line) open a layer here and close it when they
/// go; a text field that has the keyboard counts as the top. The keys, Enter among them, belong to
/// the top layer only, and so does Escape, except that the pause overlay hands Escape on to the
/// match under it. Nothing is open: the keys are the scene's (the match's, or the screen's own).
/// <para>
/// The keys of a frame are given out once, by the stack as it stood when the frame's first
/// question (or the first layer opening or closing) came.
/// A layer that a key closes keeps that key: the one under it does not act on it too, whichever of
/// the two updates first. A layer opened in a frame has the keys from the next frame on.
/// </para>
/// </summary>
public sealed class FocusStack
{
    private readonly World _world;
    // Bottom first.
    private readonly List<FocusLayer> _layers = new();
    // The layers as this frame's keys were given out (bottom first), and that frame.
    private readonly List<FocusLayer> _keyHolders = new();
    private int _keysGivenInFrame = -1;

    private FocusStack(World world) => _world = world;

    /// <summary>The stack of <paramref name="world"/>, made on first use.</summary>
    public static FocusStack Of(World world)
    {
        var stack = world.Services.Find<FocusStack>();
        if (stack is null) world.Services.Set(stack = new FocusStack(world));
        return stack;
    }

    /// <summary>A layer for <paramref name="owner"/>, closed until it opens.</summary>
    public FocusLayer Layer(Component owner, FocusKind kind)
    {
        if (kind is FocusKind.Scene or FocusKind.TextField)
            throw new ArgumentOutOfRangeException(nameof(kind), kind, "the scene and a text field are no layers of their own");
        return new FocusLayer(this, owner, kind);
    }

    /// <summary>
    /// A text field has the keyboard: keys are text, not moves. The one place that asks; while the
    /// chat's line is open the typing is the chat's.
    /// </summary>
    public bool Typing => _world.Gui.HasKeyboardFocus;

    /// <summary>The layers open now, bottom first.</summary>
    public IReadOnlyList<FocusLayer> Layers
    {
        get
        {
            Prune(_layers);
            return _layers;
        }
    }

    /// <summary>What holds the keys as things stand now (a text field being typed in counts).</summary>
    public FocusKind Top
    {
        get
        {
            var top = FocusKind.Scene;
            var layers = Layers;
            for (var i = layers.Count - 1; i >= 0; i--)
                if (layers[i].Owner.IsActiveAndEnabled)
                {
                    top = layers[i].Kind;
                    break;
                }
            return Typing && top != FocusKind.Chat ? FocusKind.TextField : top;
        }
    }

    /// <summary>The scene's own keys (the match's: walking, the counter, the light, the look, the chat's key, the pause) are free this frame.</summary>
    public bool SceneHasKeys => Holds(null);

    /// <summary>Escape went down this frame and reaches the scene: the match leaves on it.</summary>
    public bool SceneEscape => _world.Input.GetKeyDown(Key.Escape) && Reaches(null);

    internal bool HasKeys(FocusLayer layer) => Holds(layer);
    internal bool Escape(FocusLayer layer) => _world.Input.GetKeyDown(Key.Escape) && Reaches(layer);
    internal bool Enter(FocusLayer layer) => _world.Input.GetKeyDown(Key.Enter) && Holds(layer);

    internal bool Contains(FocusLayer layer) => Layers.Contains(layer);

    internal void Open(FocusLayer layer)
    {
        GiveOutKeys();
        if (_layers.Contains(layer) || layer.Owner.IsDestroyed) return;
        // Above every layer of its kind or lower.
        var at = _layers.Count;
        while (at > 0 && _layers[at - 1].Kind > layer.Kind) at--;
        _layers.Insert(at, layer);
    }

    internal void Close(FocusLayer layer)
    {
        GiveOutKeys();
        _layers.Remove(layer);
    }

    /// <summary>The top of this frame's stack is <paramref name="layer"/> (null: the scene), and no other field takes the keys.</summary>
    private bool Holds(FocusLayer? layer)
    {
        GiveOutKeys();
        var top = _keyHolders.Count > 0 ? _keyHolders[^1] : null;
        return top == layer && !TypingOver(top);
    }

    /// <summary>Escape goes to the top of this frame's stack and on down through the layers that hand it on.</summary>
    private bool Reaches(FocusLayer? layer)
    {
        GiveOutKeys();
        var i = _keyHolders.Count - 1;
        if (TypingOver(i >= 0 ? _keyHolders[i] : null)) return false;
        for (; i >= 0; i--)
        {
            if (_keyHolders[i] == layer) return true;
            if (!HandsEscapeOn(_keyHolders[i].Kind)) return false;
        }
        return layer is null;
    }

    // The pause overlay keeps Escape's meaning: the match under it leaves.
    private static bool HandsEscapeOn(FocusKind kind) => kind == FocusKind.Pause;

    // A field being typed in takes the keys, unless it is the chat's own line.
    private bool TypingOver(FocusLayer? top) => Typing && top?.Kind != FocusKind.Chat;

    /// <summary>Gives out this frame's keys, once: the stack as it stands at the frame's first question.</summary>
    private void GiveOutKeys()
    {
        var frame = _world.Time.FrameCount;
        if (_keysGivenInFrame == frame) return;
        _keysGivenInFrame = frame;
        Prune(_layers);
        _keyHolders.Clear();
        // A layer whose component is switched off (the chat, once its room is left) holds nothing meanwhile.
        foreach (var layer in _layers)
            if (layer.Owner.IsActiveAndEnabled) _keyHolders.Add(layer);
    }

    private static void Prune(List<FocusLayer> layers)
    {
        for (var i = layers.Count - 1; i >= 0; i--)
            if (layers[i].Owner.IsDestroyed) layers.RemoveAt(i);
    }
}
