using System.Numerics;
using Wobblepot.Platform.Core;

namespace Wobblepot.Game.Match;

/// <summary>
/// Keeps the custard nearest to this object and the distance to it. A timer rescans at a fixed
/// interval; a target that is collected in between is replaced at once.
/// </summary>
public sealed class NearestCustard : Component
{
    public string searchTag = GameTags.Custard;
    /// <summary>What the last search found.</summary>
    public List<GameObject> taggedGameObjects = new();
    /// <summary>Never written.</summary>
    public float curdis;
    /// <summary>World units to <see cref="target"/>, measured every frame.</summary>
    public float newdis;
    /// <summary>Seconds between two scans.</summary>
    public float scanFrequency = 1f;
    /// <summary>The nearest custard of the last scan.</summary>
    public GameObject? target;

    protected override void Start() => InvokeRepeating(nameof(ScanForTarget), 0f, scanFrequency);

    public void ScanForTarget() => target = GetNearestTaggedObject();

    /// <summary>The nearest active object with <see cref="searchTag"/>; the earliest of equally near ones; null when there is none.</summary>
    public GameObject? GetNearestTaggedObject()
    {
        // Refilled rather than made anew: the scan runs every second of the match.
        World.FindGameObjectsWithTag(searchTag, taggedGameObjects);
        var here = Transform.Position;
        GameObject? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var candidate in taggedGameObjects)
        {
            var d = Vector3.DistanceSquared(candidate.Transform.Position, here);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = candidate;
            }
        }
        return best;
    }

    protected override void Update()
    {
        if (target is null || target.IsDestroyed) target = GetNearestTaggedObject();
        else newdis = Vector3.Distance(target.Transform.Position, Transform.Position);
    }
}
