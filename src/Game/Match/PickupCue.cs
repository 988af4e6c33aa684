using Wobblepot.Platform.Audio;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.RetainedUi;

namespace Wobblepot.Game.Match;

/// <summary>
/// Marks a pickup the moment it happens: whenever fewer custards are left than a frame before,
/// a soft chime sounds and the counter's number swells and settles back.
/// </summary>
public sealed class PickupCue : Component
{
    /// <summary>Scene data: the counter text that swells, the source and the chime.</summary>
    public UiText? text;
    public AudioSource? source;
    public AudioClip? chime;
    /// <summary>Seconds a swell lasts, and how much bigger the text grows at its start.</summary>
    public float pulseseconds = 0.45f;
    public float pulsegrowth = 0.35f;

    private int _last = -1;
    private int _baseSize;
    private float _pulseAt = float.NegativeInfinity;

    /// <summary>Pickups noticed so far.</summary>
    public int Cues { get; private set; }

    protected override void Start() => _baseSize = text?.FontSize ?? 0;

    protected override void Update()
    {
        var left = World.CountActiveWithTag(GameTags.Custard);
        if (_last >= 0 && left < _last)
        {
            Cues++;
            _pulseAt = World.Time.Time;
            if (source is { IsActiveAndEnabled: true } && chime is not null) source.PlayOneShot(chime);
        }
        _last = left;
        if (text is null) return;
        var u = (World.Time.Time - _pulseAt) / pulseseconds;
        var grow = u is >= 0f and < 1f ? pulsegrowth * (1f - u) * (1f - u) : 0f;
        text.FontSize = (int)MathF.Round(_baseSize * (1f + grow));
    }
}
