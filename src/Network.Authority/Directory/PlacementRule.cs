namespace Wobblepot.Network.Authority.Directory;

/// <summary>
/// Which node takes a new room: the one with the fewest rooms, counting those held and those
/// placed on it whose creator is still on the way. The shared store counts both at the moment of
/// asking, so a burst of creates on every node at once spreads evenly however old the load
/// reports are. The asking node comes first among the loads and keeps the room on a tie.
/// </summary>
public static class PlacementRule
{
    /// <summary>
    /// Rooms by which the asking node may be fuller than the emptiest and still keep a new room. None: the store's
    /// counts are exact, and a redirect costs its player only a reconnection (tens of milliseconds).
    /// </summary>
    public const int Slack = 0;

    /// <summary>The index of the node that takes the room; <paramref name="loads"/>[0] is the asking node's.</summary>
    public static int Pick(IReadOnlyList<int> loads)
    {
        var best = 0;
        for (var i = 1; i < loads.Count; i++)
            if (loads[i] < loads[best]) best = i;
        return loads[0] <= loads[best] + Slack ? 0 : best;
    }
}
