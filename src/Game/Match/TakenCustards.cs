using Wobblepot.Game.Rooms;
using Wobblepot.Network;
using Wobblepot.Network.Protocol;
using Wobblepot.Platform.Core;

namespace Wobblepot.Game.Match;

/// <summary>
/// The pots a room has taken, on the map's "Mechanics". Online a pot is taken by the player whose
/// own avatar walks into it; that client tells the others, and the room keeps the word for
/// players who join later, so every client counts the same pots and a late joiner finds the taken
/// ones gone. A pot is named by its place among the map's pots, which every client of the room
/// builds alike. Offline there is nobody to tell.
/// </summary>
public sealed class TakenCustards : NetBehaviour
{
    // The pots of the match in the order the map made them; taken lazily, before any is taken.
    private List<GameObject>? _pots;

    /// <summary>Pots this client heard of from the others.</summary>
    public int HeardOf { get; private set; }

    private List<GameObject> Pots() => _pots ??= World.FindGameObjectsWithTag(GameTags.Custard);

    protected override void Start() => Pots();

    /// <summary>The local avatar took <paramref name="pot"/>: the other players hear of it.</summary>
    public void Took(GameObject pot)
    {
        var index = Pots().IndexOf(pot);
        if (index < 0 || Rooms.OfflineMode || !Rooms.InRoom) return;
        networkView.RPC(RoomProtocol.CustardTaken, RemoteTargets.OthersBuffered, index);
    }

    /// <summary>Another player took the pot at <paramref name="index"/> (now, or before this client arrived).</summary>
    [RemoteCall]
    public void CustardTaken(int index)
    {
        var pots = Pots();
        // Another client's number: only a pot that exists and still stands is taken.
        if (index < 0 || index >= pots.Count) return;
        var pot = pots[index];
        if (pot.IsDestroyed || pot.IsDestroyPending || !pot.ActiveSelf) return;
        HeardOf++;
        // Out of the count at once, so the objective and counter of this very frame agree.
        pot.SetActive(false);
        if (World.Find(ObjectNames.CustardsRemaining)?.GetComponent<CustardCounter>() is { } counter) counter.showcounter = true;
        World.Destroy(pot);
    }
}
