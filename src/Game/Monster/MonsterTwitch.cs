using System.Numerics;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Game.Monster;

/// <summary>
/// The monster's nerves, laid over whatever clip plays: fingers that never stop flexing, a jaw
/// that works, and every so often the head snaps to a new angle and holds there, the way a bird's
/// does. Runs after the clips have posed the bones; the same on every client, from its own seed.
/// </summary>
public sealed class MonsterTwitch : Component
{
    /// <summary>Template data: finger bones, with their rest rotations.</summary>
    public List<Transform> fingers = new();
    public List<Quaternion> fingerrest = new();
    /// <summary>Template data: the head and jaw bones.</summary>
    public Transform? head;
    public Transform? jaw;
    /// <summary>Degrees a finger flexes either way.</summary>
    public float fingerflex = 16f;
    /// <summary>Degrees of a head snap at most, and the seconds between snaps (shortest, longest).</summary>
    public float snapangle = 22f;
    public float snapmin = 0.35f, snapmax = 1.6f;
    /// <summary>Degrees the jaw works by.</summary>
    public float jawwork = 7f;
    /// <summary>Template data: seed of the twitches.</summary>
    public int seed = 1;

    private Random _random = new(1);
    private float _nextSnap;
    private Vector3 _snapFrom, _snapTo;
    private float _snapStart;

    /// <summary>The head's twist on top of its clip now, degrees (pitch, yaw, roll).</summary>
    public Vector3 HeadOffset { get; private set; }

    protected override void Start()
    {
        _random = new Random(seed);
        _nextSnap = World.Time.Time + Next(snapmin, snapmax);
    }

    protected override void LateUpdate()
    {
        var t = World.Time.Time;
        for (var i = 0; i < fingers.Count && i < fingerrest.Count; i++)
        {
            // Each finger on its own uneven rhythm: two sines that never line up.
            var a = MathF.Sin(t * (7.3f + i * 1.7f) + i * 2.1f) * 0.6f + MathF.Sin(t * (2.9f + i * 0.9f) + i) * 0.4f;
            fingers[i].LocalRotation = fingerrest[i] * Mathx.Euler(-fingerflex * a, 0f, 0f);
        }

        if (t >= _nextSnap)
        {
            _snapFrom = HeadOffset;
            _snapTo = new Vector3(Next(-0.5f, 0.5f) * snapangle, Next(-1f, 1f) * snapangle, Next(-1f, 1f) * snapangle * 1.3f);
            _snapStart = t;
            _nextSnap = t + Next(snapmin, snapmax);
        }
        // A snap takes a twentieth of a second, then it holds with a faint tremor.
        var u = Math.Clamp((t - _snapStart) / 0.05f, 0f, 1f);
        var tremor = new Vector3(MathF.Sin(t * 53f), MathF.Sin(t * 41f + 1f), MathF.Sin(t * 47f + 2f)) * 0.8f;
        HeadOffset = Vector3.Lerp(_snapFrom, _snapTo, u) + tremor;
        if (head is not null) head.LocalRotation *= Mathx.Euler(HeadOffset);
        if (jaw is not null) jaw.LocalRotation *= Mathx.Euler(jawwork * MathF.Max(0f, MathF.Sin(t * 3.1f) * MathF.Sin(t * 1.3f + 0.4f)), 0f, 0f);
    }

    private float Next(float min, float max) => min + (float)_random.NextDouble() * (max - min);
}
