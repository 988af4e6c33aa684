using System.Numerics;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Navigation;

namespace Wobblepot.Platform.Tests.Navigation;

/// <summary>A headless world with a baked grid and helpers to walk an agent frame by frame.</summary>
internal sealed class NavTestWorld
{
    public const float Dt = 1f / 60f;

    public World World { get; } = new();

    public NavGrid Grid => World.Navigation.Grid!;

    public static NavBakeSettings Area(float half, float cell = 0.5f, float radius = 0.5f, float maxSlope = 45f) => new()
    {
        AreaMin = new Vector2(-half, -half),
        AreaMax = new Vector2(half, half),
        CellSize = cell,
        AgentRadius = radius,
        MaxSlope = maxSlope,
    };

    public NavTestWorld Bake(NavBakeSettings settings, NavGround? ground, params NavObstacle[] obstacles)
    {
        World.Navigation.Bake(settings, ground ?? NavGround.Flat(), obstacles);
        return this;
    }

    /// <summary>A wall standing on the ground: a box from y 0 to <paramref name="height"/>, seen from above a rectangle.</summary>
    public static NavObstacle Wall(float cx, float cz, float halfX, float halfZ, float height = 2f, float yawDegrees = 0f) =>
        NavObstacle.Box(new Vector3(cx, height / 2f, cz), new Vector3(halfX, height / 2f, halfZ),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f));

    public NavMeshAgent Agent(Vector3 at, Action<NavMeshAgent>? init = null)
    {
        var go = World.CreateObject("agent");
        go.Transform.Position = at;
        var agent = go.AddComponent(init);
        World.Step(Dt);
        return agent;
    }

    /// <summary>Steps until the agent stands still at the end of its path, or the frame budget runs out. Returns the positions seen after each frame.</summary>
    public List<Vector3> WalkToEnd(NavMeshAgent agent, int maxFrames = 3000, Action? everyFrame = null)
    {
        var trail = new List<Vector3> { agent.Transform.Position };
        var still = 0;
        for (var i = 0; i < maxFrames && still < 5; i++)
        {
            everyFrame?.Invoke();
            World.Step(Dt);
            var p = agent.Transform.Position;
            still = Vector3.DistanceSquared(p, trail[^1]) < 1e-12f ? still + 1 : 0;
            trail.Add(p);
        }
        return trail;
    }

    public static float FlatDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
