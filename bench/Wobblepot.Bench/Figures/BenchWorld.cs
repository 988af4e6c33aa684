using System.Numerics;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Navigation;
using Wobblepot.Platform.Physics;

namespace Wobblepot.Bench.Figures;

/// <summary>
/// The busy scene of the headless frame figure: a 100 × 100 field with a few walls, 1,000 objects
/// that each do a little work every frame, 20 trigger volumes in a row that 10 character
/// controllers walk back and forth through, and 10 navigation agents that pick a new destination
/// once a second.
/// </summary>
public static class BenchWorld
{
    public const string SceneName = "Bench";
    public const int UpdatingObjects = 1000;
    public const int Triggers = 20;
    public const int Walkers = 10;
    public const int Agents = 10;
    private const float Half = 50f;

    /// <summary>Parts of the scene, so a breakdown can tell which costs what.</summary>
    [Flags]
    public enum Parts
    {
        Ground = 0,
        Updaters = 1,
        Walkers = 2,
        Agents = 4,
        All = Updaters | Walkers | Agents,
    }

    public static World Create(Parts parts = Parts.All, int seed = 1)
    {
        var world = new World(new WorldOptions { Seed = seed });
        world.Scenes.Register(SceneName, w => Build(w, parts));
        world.Scenes.LoadScene(SceneName);
        return world;
    }

    private static void Build(World world, Parts parts)
    {
        var ground = world.CreateObject("Ground");
        ground.AddComponent<TerrainCollider>(t => t.Data = HeightField.FromFunction(
            new Vector3(-Half, 0, -Half), 2 * Half, 2 * Half, 101, (x, z) => 0.3f * MathF.Sin(x * 0.1f) * MathF.Cos(z * 0.1f)));

        // Walls the agents must path round.
        for (var i = 0; i < 6; i++)
        {
            var wall = world.CreateObject("Wall");
            wall.Transform.Position = new Vector3(-30 + i * 12, 1.5f, i % 2 == 0 ? 10 : -10);
            wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(1, 3, 30));
        }

        for (var i = 0; i < (parts.HasFlag(Parts.Updaters) ? UpdatingObjects : 0); i++)
        {
            var go = world.CreateObject("Spinner");
            go.Transform.Position = new Vector3(i % 40 - 20, 5 + i / 40 * 0.5f, 30);
            go.AddComponent<Spinner>(s => s.Speed = 30 + i % 17);
        }

        for (var i = 0; i < Triggers; i++)
        {
            var t = world.CreateObject("Gate");
            t.Transform.Position = new Vector3(-38 + i * 4, 1, -40);
            t.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(1.5f, 3, 12); });
            t.AddComponent<GateCounter>();
        }

        for (var i = 0; i < (parts.HasFlag(Parts.Walkers) ? Walkers : 0); i++)
        {
            var w = world.CreateObject("Walker");
            w.Tag = "Player";
            w.Transform.Position = new Vector3(-40 + i * 1.7f, 1.2f, -45 + i);
            w.AddComponent<CharacterController>(c => { c.Radius = 0.4f; c.Height = 1.8f; });
            w.AddComponent<Pacer>(p => p.Speed = 5 + i * 0.3f);
        }

        for (var i = 0; i < (parts.HasFlag(Parts.Agents) ? Agents : 0); i++)
        {
            var a = world.CreateObject("Agent");
            a.Transform.Position = new Vector3(-40 + i * 8, 0, 40);
            a.AddComponent<NavMeshAgent>(n => { n.Speed = 4; n.Radius = 0.5f; });
            a.AddComponent<Wanderer>(w => w.FirstPick = i * 0.1f);
        }
    }

    /// <summary>Every-frame work of an ordinary prop: a turn and a bob.</summary>
    public sealed class Spinner : Component
    {
        public float Speed;
        // The engine lets the bench see its internals, so overrides keep "internal" here.
        protected internal override void Update()
        {
            Transform.Rotate(new Vector3(0, Speed * World.Time.DeltaTime, 0));
            var p = Transform.LocalPosition;
            Transform.LocalPosition = p with { Y = p.Y + 0.01f * MathF.Sin(World.Time.Time + Speed) };
        }
    }

    /// <summary>Counts entries, so the figure can show the triggers really fired.</summary>
    public sealed class GateCounter : Component
    {
        public static int Entries;
        protected internal override void OnTriggerEnter(Collider other) => Entries++;
    }

    /// <summary>Walks along X through the row of gates and turns at the ends.</summary>
    public sealed class Pacer : Component
    {
        public float Speed;
        private float _direction = 1;
        private CharacterController? _controller;

        protected internal override void Start() => _controller = GameObject.GetComponent<CharacterController>();

        protected internal override void Update()
        {
            if (_controller is null) return;
            var x = Transform.Position.X;
            if (x > 42) _direction = -1;
            else if (x < -42) _direction = 1;
            _controller.SimpleMove(new Vector3(_direction * Speed, 0, 0));
        }
    }

    /// <summary>Picks a random destination once a second of game time.</summary>
    public sealed class Wanderer : Component
    {
        public static int Picks;
        public float FirstPick;
        private NavMeshAgent? _agent;
        private float _untilNext;

        protected internal override void Start()
        {
            _agent = GameObject.GetComponent<NavMeshAgent>();
            _untilNext = FirstPick;
        }

        protected internal override void Update()
        {
            _untilNext -= World.Time.DeltaTime;
            if (_agent is null || _untilNext > 0) return;
            _untilNext += 1f;
            var r = World.Random;
            _agent.SetDestination(new Vector3(r.Range(-45f, 45f), 0, r.Range(-45f, 45f)));
            Picks++;
        }
    }
}
