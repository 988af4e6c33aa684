using Wobblepot.Game.Match;
using Wobblepot.Network;
using Wobblepot.Platform.Audio;
using Wobblepot.Platform.Core;

namespace Wobblepot.Game.Monster;

/// <summary>
/// The monster grows louder as the pots go: with every pot taken its drone and its footsteps
/// sound a little louder and carry further, up to <see cref="MostLouder"/> times as loud and
/// <see cref="MostFurther"/> times as far once the last pot is all that is left; and while the
/// last <see cref="HowlingPots"/> pots stand, it howls again each time one is taken, so the
/// end of a match is the tensest part and a player always hears from where it comes. Only
/// the owning client howls, as at the start of the hunt; the loudness follows the pots on
/// every client, which all see the same pots go.
/// </summary>
public sealed class MonsterDread : NetBehaviour
{
    /// <summary>At the last pot the monster sounds this many times as loud, and carries this many times as far, as at the start.</summary>
    public const float MostLouder = 1.2f, MostFurther = 1.5f;
    /// <summary>With this many pots left or fewer, each pot taken makes it howl.</summary>
    public const int HowlingPots = 5;

    /// <summary>Template data: the drone and the footsteps that grow.</summary>
    public AudioSource? voice;
    public AudioSource? feet;

    private MonsterWake? _wake;
    private int _start;
    private int _left;
    private float _voiceVolume, _voiceReach, _feetVolume, _feetReach;

    /// <summary>How far the match has gone, 0 with every pot standing to 1 with one left.</summary>
    public float Dread { get; private set; }

    /// <summary>Howls of the last pots so far this match.</summary>
    public int Howls { get; private set; }

    protected override void Start()
    {
        _wake = GetComponent<MonsterWake>();
        _start = _left = World.CountActiveWithTag(GameTags.Custard);
        if (voice is not null) (_voiceVolume, _voiceReach) = (voice.Volume, voice.MaxDistance);
        if (feet is not null) (_feetVolume, _feetReach) = (feet.Volume, feet.MaxDistance);
    }

    protected override void Update()
    {
        var left = World.CountActiveWithTag(GameTags.Custard);
        if (left == _left) return;
        var taken = left < _left;
        _left = left;
        Dread = _start > 1 ? Math.Clamp((float)(_start - left) / (_start - 1), 0f, 1f) : 0f;
        Grow(voice, _voiceVolume, _voiceReach);
        Grow(feet, _feetVolume, _feetReach);
        // The last pot taken ends the match: no howl for that one.
        if (taken && left > 0 && left < HowlingPots && _wake is { Hunting: true } && IsMine && _wake.Howl()) Howls++;
    }

    private void Grow(AudioSource? source, float volume, float reach)
    {
        if (source is null) return;
        source.Volume = MathF.Min(1f, volume * (1f + (MostLouder - 1f) * Dread));
        source.MaxDistance = reach * (1f + (MostFurther - 1f) * Dread);
    }
}
