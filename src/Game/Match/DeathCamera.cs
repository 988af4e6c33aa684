using System.Numerics;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Game.Match;

/// <summary>
/// The death screen's eye. It finds the catch volume nearest to where the caught player was looking
/// from, stands in front of it a little off to one side (the side drawn from the game's seed),
/// and looks up into the face of whatever carries the volume, following it as it moves. The face
/// rushes in at first and the view shakes with the blow. It keeps on this side of any wall: walled in
/// ahead, it looks from a little to the side, or comes in front of the wall. A building's drawn shell
/// (<see cref="BuildingShell"/>) counts as walls too, and it stays on the caught player's side of a
/// house's walls: a head that reaches through a wall or up into a porch roof is framed from the
/// player's side, below the roof. Without a catch volume it stays where it was put.
/// </summary>
public sealed class DeathCamera : Component
{
    /// <summary>Template data: path of the face's bone below the root of the volume's carrier.</summary>
    public string facepath = "";
    /// <summary>World units in front of the face, and how far to either side at most.</summary>
    public float distance = 1.15f;
    /// <summary>The face starts this far off and rushes in to <see cref="distance"/> over <see cref="rushseconds"/>: the lunge, seen from the victim's side.</summary>
    public float startdistance = 2.2f;
    public float rushseconds = 0.2f;
    public float sideways = 0.35f;
    /// <summary>Seconds of shake after the catch, and its strength, world units.</summary>
    public float shakeseconds = 0.45f;
    public float shake = 0.09f;

    /// <summary>How far the eye keeps in front of a wall between it and the face, world units (halfway to it where the face is closer).</summary>
    public const float WallMargin = 0.3f;

    private Transform? _face;
    private Transform? _volume;
    private float _side;
    private float _started;
    // Where the caught player looked from: the eye stays on that side of a building's walls.
    private Vector3 _from;
    private readonly List<BuildingShell> _shells = new();

    /// <summary>The face looked at, if a catch volume was found.</summary>
    public Transform? Face => _face;

    protected override void Awake()
    {
        _started = World.Time.Time;
        // The caught player's eyes are still there in the frame of the catch.
        var from = Camera.GetMain(World)?.Transform.Position ?? Transform.Position;
        _from = from;
        World.FindObjectsOfType(_shells);
        KillPlayer? nearest = null;
        var best = float.PositiveInfinity;
        foreach (var volume in World.FindObjectsOfType<KillPlayer>())
        {
            var d = Vector3.DistanceSquared(volume.Transform.Position, from);
            if (d < best)
            {
                best = d;
                nearest = volume;
            }
        }
        if (nearest is null) return;
        _volume = nearest.Transform;
        _face = facepath.Length > 0 ? RootOf(_volume).Find(facepath) : null;
        _face ??= _volume;
        _side = World.Random.Range(-sideways, sideways);
        Follow();
    }

    protected override void LateUpdate() => Follow();

    private static Transform RootOf(Transform t)
    {
        while (t.Parent is not null) t = t.Parent;
        return t;
    }

    private void Follow()
    {
        if (_face is null || _volume is null || _face.GameObject.IsDestroyed) return;
        var forward = RootOf(_volume).Forward with { Y = 0f };
        if (forward.LengthSquared() < 1e-6f) forward = Vector3.UnitZ;
        forward = Vector3.Normalize(forward);
        var face = Framed(_face.Position, forward);
        var age = World.Time.Time - _started;
        // Faster and faster until it stops right in front of the eyes.
        var u = rushseconds > 0f ? Math.Clamp(age / rushseconds, 0f, 1f) : 1f;
        var away = startdistance + (distance - startdistance) * u * u;
        // With the head out of sight (in a wall, up in a roof) a close-up shows only boards: the eye
        // keeps its first distance and frames the body the head went out of.
        var hidden = Vector3.DistanceSquared(face, _face.Position) > HiddenShift * HiddenShift;
        if (hidden) away = MathF.Max(away, startdistance);
        var offset = Offset(forward, away);
        var clear = Clearance(face, offset);
        // With a wall close behind the caught player the eye would stand in it, or beyond it in the
        // next room, and see the boards from behind: it looks from a little to the side instead,
        // or, where everything is close, comes in front of what stands between.
        if (clear < 1f)
            foreach (var turn in Turns)
            {
                var other = Offset(Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * Mathx.Deg2Rad)), away);
                var room = Clearance(face, other);
                if (room <= clear + 0.05f) continue;
                (offset, clear) = (other, room);
                if (clear >= 1f) break;
            }
        var eye = face + offset * clear;
        // A face pushed into a wall leaves no ray to trust: the eye steps back towards the monster
        // until it stands clear of every wall.
        for (var step = 0; step < BackSteps && InWall(eye, face); step++) eye -= forward * BackStep;
        if (age < shakeseconds)
        {
            var k = shake * (1f - age / shakeseconds);
            eye += new Vector3(MathF.Sin(age * 71f), MathF.Sin(age * 53f + 1f), MathF.Sin(age * 61f + 2f)) * k * clear;
        }
        Transform.Position = eye;
        Transform.Rotation = Mathx.LookRotation(face - eye);
    }

    private const int BackSteps = 12;
    private const float BackStep = 0.15f, EyeRadius = 0.12f;

    private bool InWall(Vector3 eye, Vector3 face)
    {
        foreach (var c in World.Physics.OverlapSphere(eye, EyeRadius, includeTriggers: false))
            if (c is not Platform.Physics.TerrainCollider && c is not Platform.Physics.CharacterController) return true;
        foreach (var shell in _shells)
        {
            foreach (var solid in shell.solids)
                if (solid.Contains(eye, EyeRadius)) return true;
            // On the face's side of a room's walls, and not in them.
            foreach (var room in shell.rooms)
                if (room.Contains(face) ? !room.Contains(eye, -WallMargin) : room.Contains(eye, EyeRadius)) return true;
        }
        return false;
    }

    private const float FrameStep = 0.15f, FrameMargin = 0.1f, HiddenShift = 0.1f;
    private const int FrameSteps = 12;

    /// <summary>
    /// The point looked at: the face, unless the monster has put its head where the caught player
    /// could not see it (through a house's wall, up into a porch roof that has no collider). Then
    /// the point comes back towards the monster until it is on the player's side of the wall, and
    /// down under the roof, so the eye frames it from where the player stood.
    /// </summary>
    private Vector3 Framed(Vector3 face, Vector3 forward)
    {
        if (_shells.Count == 0) return face;
        for (var i = 0; i < FrameSteps && OtherSide(face); i++) face -= forward * FrameStep;
        for (var i = 0; i < FrameSteps && InSolid(face); i++) face -= Vector3.UnitY * FrameStep;
        for (var i = 0; i < FrameSteps && InSolid(face); i++) face -= forward * FrameStep;
        return face;
    }

    private bool OtherSide(Vector3 p)
    {
        foreach (var shell in _shells)
            foreach (var room in shell.rooms)
                if (room.Contains(_from) ? !room.Contains(p, -FrameMargin) : room.Contains(p, FrameMargin)) return true;
        return false;
    }

    private bool InSolid(Vector3 p)
    {
        foreach (var shell in _shells)
            foreach (var solid in shell.solids)
                if (solid.Contains(p, FrameMargin)) return true;
        return false;
    }

    /// <summary>Degrees the eye may turn round the face, nearest first, when straight ahead is walled in.</summary>
    private static readonly float[] Turns = { 40f, -40f, 80f, -80f };

    /// <summary>From the face to where the eye stands with the face's front along <paramref name="ahead"/>: a little off to the side and below, looking up into it.</summary>
    private Vector3 Offset(Vector3 ahead, float away) =>
        ahead * away + new Vector3(ahead.Z, 0f, -ahead.X) * _side - Vector3.UnitY * 0.25f;

    /// <summary>The share (0 to 1) of <paramref name="offset"/> the eye can go from the face before a wall, keeping its margin (halfway to a nearer wall).</summary>
    private float Clearance(Vector3 face, Vector3 offset)
    {
        var length = offset.Length();
        if (length < 1e-3f) return 1f;
        var free = length;
        if (World.Physics.Raycast(face, offset, length, out var hit)) free = hit.Distance;
        // A building's drawn boxes without colliders stop the eye as walls do, and so do a room's walls, either way.
        foreach (var shell in _shells)
        {
            foreach (var solid in shell.solids)
                if (solid.Crosses(face, offset, out var share)) free = MathF.Min(free, share * length);
            foreach (var room in shell.rooms)
                if (room.Crosses(face, offset, out var share)) free = MathF.Min(free, share * length);
        }
        if (free >= length) return 1f;
        return MathF.Max(free * 0.5f, free - WallMargin) / length;
    }
}
