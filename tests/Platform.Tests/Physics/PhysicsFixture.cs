using System.Numerics;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Diagnostics;
using Wobblepot.Platform.Physics;

namespace Wobblepot.Platform.Tests.Physics;

/// <summary>
/// A small test level: a wide floor whose top is at y = 0, a thin wall across +X at x = 5, and a
/// 2 × 2 × 2 trigger box centred at (0, 1, -6). Any error the world logs fails the test at the end.
/// </summary>
public sealed class PhysicsFixture : IDisposable
{
    public const float Frame = 1f / 60f;
    public const float WallX = 5f;
    public const float WallThickness = 0.02f;
    public static readonly Vector3 TriggerCentre = new(0f, 1f, -6f);

    public World World { get; } = new();
    public List<string> Errors { get; } = new();
    public BoxCollider Floor { get; }
    public BoxCollider Wall { get; }
    public BoxCollider Trigger { get; }
    public TriggerProbe TriggerProbe { get; }

    public PhysicsFixture()
    {
        World.Log.AddSink((level, line) => { if (level == LogLevel.Error) Errors.Add(line); });
        Floor = AddBox("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f));
        Wall = AddBox("Wall", new Vector3(WallX + WallThickness / 2f, 2f, 0f), new Vector3(WallThickness, 4f, 20f));
        Trigger = AddBox("Trigger", TriggerCentre, new Vector3(2f, 2f, 2f), trigger: true);
        TriggerProbe = Trigger.GameObject.AddComponent<TriggerProbe>();
    }

    public PhysicsWorld Physics => World.Physics;

    public BoxCollider AddBox(string name, Vector3 position, Vector3 size, bool trigger = false, Quaternion? rotation = null)
    {
        var go = World.CreateObject(name);
        go.Transform.Position = position;
        go.Transform.Rotation = rotation ?? Quaternion.Identity;
        return go.AddComponent<BoxCollider>(b =>
        {
            b.Size = size;
            b.IsTrigger = trigger;
        });
    }

    /// <summary>A character whose feet stand at <paramref name="feet"/> (the capsule centre is 1 above them).</summary>
    public CharacterController AddCharacter(Vector3 feet, string name = "Character")
    {
        var go = World.CreateObject(name);
        go.Tag = "Player";
        go.Transform.Position = feet + Vector3.UnitY;
        return go.AddComponent<CharacterController>();
    }

    /// <summary>Runs frames, each calling <paramref name="beforeStep"/> first (moves happen between frames, like input).</summary>
    public void Run(int frames, Action? beforeStep = null)
    {
        for (var i = 0; i < frames; i++)
        {
            beforeStep?.Invoke();
            World.Step(Frame);
        }
    }

    public void Dispose() => Assert.Empty(Errors);
}

/// <summary>Records every trigger entry its object is told about.</summary>
public sealed class TriggerProbe : Component
{
    public List<Collider> Entered { get; } = new();
    public Action<Collider>? OnEnter { get; set; }

    protected internal override void OnTriggerEnter(Collider other)
    {
        Entered.Add(other);
        OnEnter?.Invoke(other);
    }
}
