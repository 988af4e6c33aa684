using Wobblepot.Game.Frontend;
using Wobblepot.Network;
using Wobblepot.Platform.Audio;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Physics;

namespace Wobblepot.Game.Match.Scares;

/// <summary>
/// A scream trigger: the sound on this object plays when the local player's own avatar walks into
/// this object's trigger volume. It is heard only on that client, never restarts while it still
/// plays, and fires again on a later entry once it has ended.
/// </summary>
public sealed class NewScream : Component
{
    protected override void Start()
    {
        // The stored offset is added, not multiplied: 0 keeps the volume set on the object, and the
        // menu slider's -0.7 takes a full-volume scream down to 0.3.
        var source = GetComponent<AudioSource>()!;
        source.Volume += ScreamVolumeSetting.Offset(World.Prefs);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(GameTags.Player)) return;
        var source = GetComponent<AudioSource>()!;
        if (source.IsPlaying) return;
        // Other players' copies scream on their owners' clients, not here.
        var view = other.GameObject.GetComponentInParent<NetworkView>();
        if (view is null || !view.IsMine) return;
        source.Play();
    }
}
