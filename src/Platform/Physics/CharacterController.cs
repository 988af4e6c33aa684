using System.Numerics;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Platform.Physics;

/// <summary>
/// An upright capsule that walks: <see cref="Move"/> slides it along walls and ground made of
/// solid (non-trigger) colliders and terrain, climbs steps up to <see cref="StepOffset"/> high and
/// will not stand on ground steeper than <see cref="SlopeLimit"/>. It is not pushed by anything
/// and does not collide with other characters. It counts as a collider for triggers and rays.
/// </summary>
public sealed class CharacterController : Collider
{
    private float _height = 2f;
    private float _radius = 0.5f;
    private Vector3 _center;
    private float _fallSpeed;
    private readonly List<Collider> _nearby = new();
    private Vector3 _groundNormal = Vector3.UnitY;
    private bool _groundFound;
    /// <summary>Highest ledge point the current move may step onto, world Y; none while airborne.</summary>
    private float _ledgeTop = float.NegativeInfinity;

    /// <summary>Length from the bottom to the top of the capsule, world units.</summary>
    public float Height { get => _height; set { _height = MathF.Max(0f, value); ShapeChanged(); } }

    /// <summary>World units.</summary>
    public float Radius { get => _radius; set { _radius = MathF.Max(0.001f, value); ShapeChanged(); } }

    /// <summary>Centre of the capsule relative to the object's position, turned with the object.</summary>
    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }

    /// <summary>Steepest ground it can stand on and walk up, degrees from flat.</summary>
    public float SlopeLimit { get; set; } = 45f;

    /// <summary>Highest ledge it walks up without jumping, world units.</summary>
    public float StepOffset { get; set; } = 0.3f;

    /// <summary>Contact margin in world units: surfaces this close count as touched when moving towards them.</summary>
    public float SkinWidth { get; set; } = 0.08f;

    /// <summary>Standing on walkable ground after the last move.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Normal of the ground touched by the last move (straight up when none was touched).</summary>
    public Vector3 GroundNormal { get; private set; } = Vector3.UnitY;

    /// <summary>What the last move touched.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>Distance actually covered by the last move divided by that frame's time, world units per second.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Lowest point of the capsule (its feet) in world space.</summary>
    public Vector3 Bottom
    {
        get
        {
            var (a, _) = Ends(Transform.Position);
            return a - Vector3.UnitY * _radius;
        }
    }

    internal override WorldShape ComputeShape()
    {
        var (a, b) = Ends(Transform.Position);
        return WorldShape.Capsule(a, b, _radius);
    }

    private (Vector3 Low, Vector3 High) Ends(Vector3 position)
    {
        var c = position + Vector3.Transform(_center, Transform.Rotation);
        var half = MathF.Max(0f, _height * 0.5f - _radius);
        return (c - Vector3.UnitY * half, c + Vector3.UnitY * half);
    }

    /// <summary>
    /// Moves by <paramref name="motion"/> (world units) as far as the world allows, sliding along
    /// what it meets. Long moves are cut into steps shorter than the radius, so no speed carries the
    /// capsule through a wall.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!Registered || !float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z)) return CollisionFlags.None;
        var transform = Transform;
        var start = transform.Position;
        GatherNearby(start, motion);

        var pos = start;
        var flags = CollisionFlags.None;
        _groundNormal = Vector3.UnitY;
        _groundFound = false;
        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        _ledgeTop = float.NegativeInfinity;
        if (IsGrounded && motion.Y <= 0f)
        {
            _ledgeTop = Bottom.Y + StepOffset + 1e-4f;
            // Walking: lift by the step height, go across, then come back down, so ledges up to
            // the step height are climbed; then keep to the ground when walking down a slope or stairs.
            var raised = 0f;
            if (StepOffset > 0f && horizontal.LengthSquared() > 1e-12f)
            {
                var lifted = CollisionFlags.None;
                var before = pos.Y;
                MoveSegment(ref pos, Vector3.UnitY * StepOffset, ref lifted);
                raised = MathF.Max(0f, pos.Y - before);
                flags |= lifted & CollisionFlags.Above;
            }
            MoveSegment(ref pos, horizontal, ref flags);
            var landing = CollisionFlags.None;
            MoveSegment(ref pos, -Vector3.UnitY * (raised - motion.Y), ref landing);
            if ((landing & CollisionFlags.Below) == 0 && StepOffset > 0f)
            {
                var probe = pos;
                var snap = CollisionFlags.None;
                MoveSegment(ref probe, -Vector3.UnitY * StepOffset, ref snap);
                if ((snap & CollisionFlags.Below) != 0)
                {
                    pos = probe;
                    landing |= snap;
                }
            }
            flags |= landing;
        }
        else
        {
            MoveSegment(ref pos, motion, ref flags);
        }
        var near = NearContacts(pos, motion);
        if ((near & CollisionFlags.Below) != 0 && (flags & CollisionFlags.Below) == 0 && motion.Y < 0f)
        {
            // Coming down onto ground within the skin: settle onto it rather than hover above it.
            var probe = pos;
            var settle = CollisionFlags.None;
            MoveSegment(ref probe, -Vector3.UnitY * (SkinWidth * 1.01f), ref settle);
            if ((settle & CollisionFlags.Below) != 0) pos = probe;
        }
        flags |= near;

        if (!Mathx.Same(pos, start)) transform.Position = pos;
        var dt = World.Time.DeltaTime;
        Velocity = dt > 0f ? (pos - start) / dt : Vector3.Zero;
        CollisionFlags = flags;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        GroundNormal = _groundNormal;
        _nearby.Clear();
        return flags;
    }

    /// <summary>
    /// Moves at <paramref name="speed"/> (world units per second) across the ground for this frame,
    /// with gravity of its own; the vertical part of <paramref name="speed"/> is ignored. True when grounded.
    /// </summary>
    public bool SimpleMove(Vector3 speed)
    {
        var dt = World.Time.DeltaTime;
        if (IsGrounded) _fallSpeed = 0f;
        _fallSpeed -= 9.81f * dt;
        Move(new Vector3(speed.X * dt, _fallSpeed * dt, speed.Z * dt));
        if (IsGrounded) _fallSpeed = 0f;
        return IsGrounded;
    }

    private void GatherNearby(Vector3 start, Vector3 motion)
    {
        _nearby.Clear();
        var (a, b) = Ends(start);
        var margin = _radius + StepOffset + SkinWidth + 0.05f;
        var area = new Aabb(Vector3.Min(a, b), Vector3.Max(a, b)).Expanded(margin).Swept(motion);
        World.Physics.CollectSolids(area, _nearby);
        // A character does not stand on its own parts.
        _nearby.RemoveAll(_ownPart ??= c => IsOwnPart(c.Transform));
    }

    private Predicate<Collider>? _ownPart;

    private bool IsOwnPart(Core.Transform t)
    {
        var self = Transform;
        for (var p = t; p is not null; p = p.Parent)
            if (p == self) return true;
        return false;
    }

    private void MoveSegment(ref Vector3 pos, Vector3 delta, ref CollisionFlags flags)
    {
        var length = delta.Length();
        var maxStep = MathF.Max(0.01f, _radius * 0.5f);
        var steps = length < 1e-7f ? 1 : (int)MathF.Min(100000f, MathF.Ceiling(length / maxStep));
        var step = length < 1e-7f ? Vector3.Zero : delta / steps;
        for (var i = 0; i < steps; i++)
        {
            pos += step;
            Resolve(ref pos, ref flags);
        }
    }

    /// <summary>Pushes the capsule out of everything it overlaps at <paramref name="pos"/>.</summary>
    private void Resolve(ref Vector3 pos, ref CollisionFlags flags)
    {
        var terrains = World.Physics.Terrains;
        for (var iteration = 0; iteration < 6; iteration++)
        {
            var pushed = false;
            var (a, b) = Ends(pos);
            var reach = new Aabb(Vector3.Min(a, b), Vector3.Max(a, b)).Expanded(_radius + 0.01f);
            foreach (var c in _nearby)
            {
                if (!c.Registered || !c.Bounds.Intersects(reach)) continue;
                if (!Geometry.CapsulePenetration(a, b, _radius, c.Shape, out var n, out var depth, out var point, out var onFace) || depth < 1e-6f) continue;
                if (!onFace && IsLedge(n, point)) LiftOnto(ref pos, n, depth, point, ref flags);
                else Push(ref pos, n, depth, ref flags);
                (a, b) = Ends(pos);
                pushed = true;
            }
            foreach (var t in terrains)
            {
                if (!t.SpherePenetration(a, _radius, out var n, out var depth) || depth < 1e-6f) continue;
                Push(ref pos, n, depth, ref flags);
                (a, b) = Ends(pos);
                pushed = true;
            }
            if (!pushed) return;
        }
    }

    /// <summary>
    /// While walking, an edge or a round thing the feet meet no higher than the step height above
    /// where the move began is a ledge to step onto, even where its rounded contact looks steep.
    /// </summary>
    private bool IsLedge(Vector3 n, Vector3 point) =>
        n.Y > 0.05f && point.Y <= _ledgeTop && n.Y < MathF.Cos(Math.Clamp(SlopeLimit, 0f, 89f) * Mathx.Deg2Rad);

    /// <summary>Raises the capsule just enough for its bottom ball to clear the ledge point.</summary>
    private void LiftOnto(ref Vector3 pos, Vector3 n, float depth, Vector3 point, ref CollisionFlags flags)
    {
        var (low, _) = Ends(pos);
        var ball = point + n * (_radius - depth);
        var centre = new Vector3(ball.X, MathF.Max(low.Y, ball.Y), ball.Z);
        var across = new Vector2(centre.X - point.X, centre.Z - point.Z).LengthSquared();
        var lift = MathF.Sqrt(MathF.Max(0f, _radius * _radius - across)) - (centre.Y - point.Y);
        flags |= CollisionFlags.Below;
        if (!_groundFound || n.Y > _groundNormal.Y) _groundNormal = Vector3.UnitY;
        _groundFound = true;
        pos.Y += MathF.Max(lift, 0f) + 1e-5f;
    }

    private void Push(ref Vector3 pos, Vector3 n, float depth, ref CollisionFlags flags)
    {
        var walkable = MathF.Cos(Math.Clamp(SlopeLimit, 0f, 89f) * Mathx.Deg2Rad) - 1e-4f;
        if (n.Y >= walkable && n.Y > 0.05f)
        {
            // Ground: straight up, so a character standing on a slope does not creep down it.
            flags |= CollisionFlags.Below;
            if (!_groundFound || n.Y > _groundNormal.Y) _groundNormal = n;
            _groundFound = true;
            pos.Y += MathF.Min(depth / n.Y, depth * 4f);
            return;
        }
        if (n.Y <= -0.5f)
        {
            flags |= CollisionFlags.Above;
            pos += n * depth;
            return;
        }
        // Walls and too-steep ground push only sideways, so they cannot be climbed.
        flags |= CollisionFlags.Sides;
        var side = new Vector3(n.X, 0f, n.Z);
        var len = side.Length();
        if (len > 0.3f) pos += side / len * (depth / len);
        else pos += n * depth;
    }

    /// <summary>Surfaces within the skin that the move went towards also count as touched.</summary>
    private CollisionFlags NearContacts(Vector3 pos, Vector3 motion)
    {
        if (SkinWidth <= 0f || motion.LengthSquared() < 1e-14f) return CollisionFlags.None;
        var flags = CollisionFlags.None;
        var (a, b) = Ends(pos);
        var r = _radius + SkinWidth;
        var walkable = MathF.Cos(Math.Clamp(SlopeLimit, 0f, 89f) * Mathx.Deg2Rad) - 1e-4f;
        void Classify(Vector3 n)
        {
            if (Vector3.Dot(motion, n) >= 0f) return;
            if (n.Y >= walkable && n.Y > 0.05f) flags |= CollisionFlags.Below;
            else if (n.Y <= -0.5f) flags |= CollisionFlags.Above;
            else flags |= CollisionFlags.Sides;
        }
        foreach (var c in _nearby)
            if (c.Registered && Geometry.CapsulePenetration(a, b, r, c.Shape, out var n, out _)) Classify(n);
        foreach (var t in World.Physics.Terrains)
            if (t.SpherePenetration(a, r, out var n, out _)) Classify(n);
        return flags;
    }
}
