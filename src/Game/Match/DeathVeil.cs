using Wobblepot.Platform.Core;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.RetainedUi;

namespace Wobblepot.Game.Match;

/// <summary>
/// Brings the death screen up slowly: a red veil thickens over the face that caught the player,
/// then the message bleeds in, then the button. The match's own texts are put away as it starts,
/// so nothing of the match shows through.
/// </summary>
public sealed class DeathVeil : Component
{
    /// <summary>Template data: the veil, the message, and the button's plate and caption.</summary>
    public UiImage? veil;
    public UiText? message;
    public UiImage? plate;
    public UiText? caption;
    /// <summary>Template data: names of the match's canvases to hide.</summary>
    public List<string> hide = new();
    /// <summary>Seconds for the veil to thicken; when the message and the button start to show, and how long they take.</summary>
    public float veilseconds = 3f;
    public float messageat = 0.6f, buttonat = 1.4f, fadeseconds = 0.8f;

    private Color _veil, _message, _plate, _caption;
    private float _started;

    protected override void Awake()
    {
        _started = World.Time.Time;
        _veil = veil?.Color ?? Color.Black;
        _message = message?.Color ?? Color.White;
        _plate = plate?.Color ?? Color.White;
        _caption = caption?.Color ?? Color.White;
        foreach (var name in hide) World.Find(name)?.SetActive(false);
        Apply(0f);
    }

    protected override void Update() => Apply(World.Time.Time - _started);

    private void Apply(float age)
    {
        var v = Math.Clamp(age / veilseconds, 0f, 1f);
        // Slow at first, then it floods.
        v = v * v * (3f - 2f * v);
        if (veil is not null) veil.Color = _veil with { A = _veil.A * v };
        var m = Math.Clamp((age - messageat) / fadeseconds, 0f, 1f);
        if (message is not null) message.Color = _message with { A = _message.A * m };
        var b = Math.Clamp((age - buttonat) / fadeseconds, 0f, 1f);
        if (plate is not null) plate.Color = _plate with { A = _plate.A * b };
        if (caption is not null) caption.Color = _caption with { A = _caption.A * b };
    }
}
