using Wobblepot.Platform.Core;

namespace Wobblepot.Game.Focus;

/// <summary>
/// One component's place in the <see cref="FocusStack"/>: opened when its screen or line opens,
/// closed when it closes. A layer whose component is destroyed (a scene change) is gone by itself.
/// </summary>
public sealed class FocusLayer
{
    private readonly FocusStack _stack;

    internal FocusLayer(FocusStack stack, Component owner, FocusKind kind)
    {
        _stack = stack;
        Owner = owner;
        Kind = kind;
    }

    public Component Owner { get; }
    public FocusKind Kind { get; }

    /// <summary>In the stack now.</summary>
    public bool IsOpen => _stack.Contains(this);

    /// <summary>This frame's keys are this layer's: it was on top when the frame's keys were given out.</summary>
    public bool HasKeys => _stack.HasKeys(this);

    /// <summary>Escape went down this frame and is this layer's.</summary>
    public bool Escape => _stack.Escape(this);

    /// <summary>Enter went down this frame and is this layer's.</summary>
    public bool Enter => _stack.Enter(this);

    public void Open() => _stack.Open(this);

    public void Close() => _stack.Close(this);

    public override string ToString() => $"{Kind} of {Owner}";
}
