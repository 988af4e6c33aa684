using System.Numerics;
using Wobblepot.Game.Publisher;
using Wobblepot.Game.Rooms;
using Wobblepot.Network;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Physics;

namespace Wobblepot.Game.Match;

/// <summary>
/// A catch volume. Each client catches only its own avatar: the avatar is removed for everybody,
/// the death screen goes up on this client, and an advert is requested. Other players' copies
/// pass through untouched; their owners catch them on their own clients.
/// </summary>
public sealed class KillPlayer : Component
{
    /// <summary>World position of the death screen, wherever the catch happened.</summary>
    public static readonly Vector3 DeathScreenPosition = new(0.5f, 0.75f, 2f);

    /// <summary>Scene or template data: the template of the death screen.</summary>
    public string deathobj = "";

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(GameTags.Player)) return;
        var view = other.GameObject.GetComponentInParent<NetworkView>();
        if (view is null || !view.IsMine) return;
        var avatar = view.GameObject;
        // Two volumes reaching the avatar in one frame catch it once.
        if (avatar.IsDestroyPending) return;
        // A player who has just arrived in a match under way gets a moment first.
        if (avatar.GetComponent<ArrivalGrace>() is { Protects: true }) return;
        var rooms = World.Rooms();
        rooms.Destroy(avatar);
        // The room hears that this player is out (the others are told, and a late joiner knows).
        CaughtMark.Set(rooms);
        World.Instantiate(deathobj, DeathScreenPosition, Transform.Rotation);
        ShowAd();
    }

    public void ShowAd() => World.Publisher().ShowInterstitial();
}
