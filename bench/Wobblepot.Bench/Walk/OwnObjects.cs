/*
 * Scans a world for the avatar and the monster that this client owns, giving the first match or
 * null.
 */
using Wobblepot.Game.Match;
using Wobblepot.Game.Monster;
using Wobblepot.Network;
using Wobblepot.Platform.Core;

namespace Wobblepot.Bench.Walk;

/// <summary>The avatar and the monster this client owns, among the copies of other players' ones.</summary>
public static class OwnObjects
{
    /// <summary>
    /// Scratch lists shared by calls for whatever world, so two threads must not search at once.
    /// </summary>
    private static readonly List<GameObject> Tagged = new();
    private static readonly List<GrimbleTankMovement> Monsters = new();

    public static GameObject? Avatar(World world)
    {
        world.FindGameObjectsWithTag(GameTags.Player, Tagged);
        // An avatar with no NetworkView found counts as this client's own.
        foreach (var go in Tagged)
            if (go.GetComponentInParent<NetworkView>() is not { } view || view.IsMine) return go;
        return null;
    }

    public static GrimbleTankMovement? Monster(World world)
    {
        world.FindObjectsOfType(Monsters);
        foreach (var m in Monsters)
            if (m.IsMine) return m;
        return null;
    }
}
