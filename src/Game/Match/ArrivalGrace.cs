using System.Numerics;
using Wobblepot.Game.Monster;
using Wobblepot.Network.Protocol;
using Wobblepot.Platform.Core;

namespace Wobblepot.Game.Match;

/// <summary>
/// On the local avatar of an online match, for its first moments: a player who arrives in a match
/// under way is not caught before it has moved or <see cref="Seconds"/> have passed, and while it
/// still stands where it appeared, a monster close by sends it to the place of the room farthest
/// from every monster. Catch volumes ask <see cref="Protects"/>.
/// </summary>
public sealed class ArrivalGrace : Component
{
    /// <summary>Longest the grace lasts, seconds.</summary>
    public const float Seconds = GameWire.ArrivalSeconds;
    /// <summary>Walking this far from where it appeared ends the grace, world units.</summary>
    public const float MoveDistance = 1.5f;
    /// <summary>A monster nearer than this to an avatar that has not moved yet moves the avatar away, world units.</summary>
    public const float MonsterClearance = 15f;

    /// <summary>Places the avatar may be sent to (the room's spawn points).</summary>
    public List<GameObject> places = new();

    private Vector3 _origin;
    private float _started;
    private bool _over;

    /// <summary>Whether a catch of this avatar is ignored right now.</summary>
    public bool Protects => !_over && !HasEnded();

    protected override void Start()
    {
        _origin = Transform.Position;
        _started = World.Time.Time;
    }

    protected override void Update()
    {
        if (_over) return;
        if (HasEnded())
        {
            _over = true;
            Enabled = false;
            return;
        }
        if (NearestMonster(Transform.Position) < MonsterClearance) MoveClear();
    }

    private bool HasEnded() =>
        World.Time.Time - _started >= Seconds || Vector3.Distance(Flat(Transform.Position), Flat(_origin)) > MoveDistance;

    // The place whose nearest monster is farthest away; the avatar is put there and starts its grace there.
    private void MoveClear()
    {
        GameObject? best = null;
        var bestDistance = NearestMonster(Transform.Position);
        foreach (var place in places)
        {
            if (place is null || place.IsDestroyed) continue;
            var d = NearestMonster(place.Transform.Position);
            if (d > bestDistance + 1f)
            {
                bestDistance = d;
                best = place;
            }
        }
        if (best is null) return;
        Transform.Position = best.Transform.Position;
        Transform.Rotation = best.Transform.Rotation;
        _origin = Transform.Position;
    }

    private float NearestMonster(Vector3 from)
    {
        var best = float.PositiveInfinity;
        foreach (var monster in World.FindObjectsOfType<GrimbleTankMovement>())
        {
            if (monster.IsDestroyed || !monster.GameObject.ActiveInHierarchy) continue;
            best = MathF.Min(best, Vector3.Distance(Flat(monster.Transform.Position), Flat(from)));
        }
        return best;
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };
}
