using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Wobblepot.Platform.Core;

namespace Wobblepot.Game.Match;

/// <summary>
/// Turns an arrow, level with this object, towards a custard: the first one the tag search
/// finds (the map makes its pots in the order of its tour), down to the very last one. With
/// none left the arrow keeps its direction.
/// </summary>
public sealed class W_Arrows : Component
{
    /// <summary>Scene data: the arrow that is turned.</summary>
    public GameObject Arrows = null!;
    [SuppressMessage("Style", "IDE1006", Justification = "The game's own name for it")]
    private string TargetTag = GameTags.Custard;
    [SuppressMessage("Style", "IDE1006", Justification = "The game's own name for it")]
    private GameObject? Player;
    [SuppressMessage("Style", "IDE1006", Justification = "The game's own name for it")]
    private List<GameObject> targets = new();

    /// <summary>The objects found by this frame's search.</summary>
    public IReadOnlyList<GameObject> Targets => targets;

    protected override void Start() => Player = GameObject;

    protected override void Update()
    {
        World.FindGameObjectsWithTag(TargetTag, targets);
        // The last pot is the one a player most needs shown.
        if (targets.Count >= 1) W_PointArrowAtTarget(targets[0]);
    }

    /// <summary>Faces the arrow towards the target's x and z at this object's height, so it never tilts.</summary>
    public void W_PointArrowAtTarget(GameObject target)
    {
        var height = (Player ?? GameObject).Transform.Position.Y;
        var p = target.Transform.Position;
        Arrows.Transform.LookAt(new Vector3(p.X, height, p.Z));
    }
}
