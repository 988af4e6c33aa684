using System.Numerics;
using Wobblepot.Game.Monster;
using Wobblepot.Network;
using Wobblepot.Platform.Audio;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Game.Match;

/// <summary>
/// The warning of a monster closing in unseen: on the local player's own avatar, when a monster
/// comes within <see cref="CloseDistance"/> while the player's camera does not show it, a sting
/// sounds once from its direction (so the caption names where it is). It sounds again only
/// after every monster has dropped back beyond <see cref="RearmDistance"/>; a monster seen while
/// close needs no sting.
/// </summary>
public sealed class ApproachSting : Component
{
    /// <summary>World units: about four seconds of a running monster gaining on a walker.</summary>
    public const float CloseDistance = 30f;
    public const float RearmDistance = 45f;
    /// <summary>The sting sounds this far from the ears towards the monster, world units.</summary>
    public const float SoundOffset = 3f;

    /// <summary>Template data: the sting's voice (on this object), the sting, and the eyes that may see the monster.</summary>
    public AudioSource? voice;
    public AudioClip? sting;
    public Camera? eyes;

    private readonly List<GrimbleTankMovement> _monsters = new();
    private NetworkView? _view;
    private bool _armed = true;
    private Vector3 _from;

    /// <summary>How many times it has sounded this match.</summary>
    public int Stings { get; private set; }

    protected override void Start() => _view = GameObject.GetComponentInParent<NetworkView>();

    protected override void Update()
    {
        if (_view is { IsMine: false } || eyes is null) return;
        var ears = eyes.Transform.Position;
        World.FindObjectsOfType(_monsters);
        var nearest = float.PositiveInfinity;
        var at = Vector3.Zero;
        foreach (var m in _monsters)
        {
            var d = Vector3.Distance(m.Transform.Position, ears);
            if (d < nearest)
            {
                nearest = d;
                at = m.Transform.Position;
            }
        }
        if (nearest > RearmDistance) _armed = true;
        else if (_armed && nearest <= CloseDistance)
        {
            _armed = false;
            // Seen coming, it needs no sting; the chest, not the feet, is what shows over a fence.
            if (!MatchSight.Sees(eyes, at + new Vector3(0f, 1.6f, 0f)) && voice is not null && sting is not null)
            {
                _from = at;
                Stings++;
                voice.PlayOneShot(sting);
            }
        }
        if (voice is not null && voice.IsPlaying)
        {
            if (!float.IsPositiveInfinity(nearest)) _from = at;
            var towards = _from - ears;
            towards.Y = 0f;
            if (towards.LengthSquared() > 1e-6f) voice.Transform.Position = ears + Vector3.Normalize(towards) * SoundOffset;
        }
    }
}
