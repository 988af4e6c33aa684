using Wobblepot.Network;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Physics;

namespace Wobblepot.Game.Match;

/// <summary>
/// A custard pot, collected by walking into it. Offline any avatar collects it. Online only the
/// local player's own avatar does, and the other players hear of it through
/// <see cref="TakenCustards"/>: the copies of other players' avatars are only where their owners
/// were a moment ago, so their touches would let clients disagree on what is left.
/// </summary>
public sealed class CustardsRemaining : NetBehaviour
{
    /// <summary>The object "CustardsRemaining" that carries the counter, found before the first frame.</summary>
    public GameObject? textobj;

    protected override void Start() => textobj = World.Find(ObjectNames.CustardsRemaining);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(GameTags.Player) || GameObject.IsDestroyPending) return;
        if (Rooms.OfflineMode)
        {
            CollectNow();
            return;
        }
        if (other.GameObject.GetComponentInParent<NetworkView>() is not { IsMine: true }) return;
        // Named while it still stands among the map's pots, then taken.
        World.Find(ObjectNames.Mechanics)?.GetComponent<TakenCustards>()?.Took(GameObject);
        CollectNow();
    }

    /// <summary>Brings up the counter and removes this pot (at the end of the frame, on this client).</summary>
    public void CollectNow()
    {
        textobj ??= World.Find(ObjectNames.CustardsRemaining);
        textobj!.GetComponent<CustardCounter>()!.showcounter = true;
        World.Destroy(GameObject);
    }
}
