using System.Numerics;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Game.Match;

/// <summary>
/// The death screen's eye. It finds the catch volume nearest to where the caught player was looking
/// from, stands in front of it a little off to one side (the side drawn from the game's seed),
/// and looks up into the face of whatever carries the volume, following it as it moves. The face
/// rushes in at first and the view shakes with the blow. Without a catch volume it stays where it was put.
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

    private Transform? _face;
    private Transform? _volume;
    private float _side;
    private float _started;

    /// <summary>The face looked at, if a catch volume was found.</summary>
    public Transform? Face => _face;

    protected override void Awake()
    {
        _started = World.Time.Time;
        // The caught player's eyes are still there in the frame of the catch.
        var from = Camera.GetMain(World)?.Transform.Position ?? Transform.Position;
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
        var ahead = RootOf(_volume).Forward with { Y = 0f };
        if (ahead.LengthSquared() < 1e-6f) ahead = Vector3.UnitZ;
        ahead = Vector3.Normalize(ahead);
        var right = new Vector3(ahead.Z, 0f, -ahead.X);
        var face = _face.Position;
        var age = World.Time.Time - _started;
        // Faster and faster until it stops right in front of the eyes.
        var u = rushseconds > 0f ? Math.Clamp(age / rushseconds, 0f, 1f) : 1f;
        var away = startdistance + (distance - startdistance) * u * u;
        // A little below the face, looking up into it.
        var eye = face + ahead * away + right * _side - Vector3.UnitY * 0.25f;
        if (age < shakeseconds)
        {
            var k = shake * (1f - age / shakeseconds);
            eye += new Vector3(MathF.Sin(age * 71f), MathF.Sin(age * 53f + 1f), MathF.Sin(age * 61f + 2f)) * k;
        }
        Transform.Position = eye;
        Transform.Rotation = Mathx.LookRotation(face - eye);
    }
}
