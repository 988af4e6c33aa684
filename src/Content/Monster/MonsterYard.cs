using System.Numerics;
using Wobblepot.Game.Match;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Physics;

namespace Wobblepot.Content.Monster;

/// <summary>
/// A small farm to try the monster's hunt on, for the tests and the benchmark (it is in no build
/// order): rolling ground, a solid house, a barn open on one side (a pocket to get into and out
/// of), fences with a gate, a wall corner, a copse of trees and scattered rocks, ten custards,
/// and a plain object tagged as a player waiting inside the barn. Colliders only; nothing drawn.
/// </summary>
public static class MonsterYard
{
    public const string SceneName = "MonsterYard";
    public const float Half = 80f;
    /// <summary>Where the waiting player stands: inside the barn, whose doorway faces east.</summary>
    public static readonly Vector3 PlayerSpot = new(-30f, 0f, 20f);

    public const string WaitingPlayer = "Waiting player";

    public static float Height(float x, float z) => 1.2f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.04f) + 0.6f * MathF.Sin((x + z) * 0.09f);

    public static void Build(World world)
    {
        world.CreateObject("Ground").AddComponent<TerrainCollider>(t =>
            t.Data = HeightField.FromFunction(new Vector3(-Half, 0, -Half), 2 * Half, 2 * Half, 161, Height));

        // The house: one solid block.
        Box(world, "House", new Vector2(0, 12), new Vector3(10, 5, 8), 0);
        // The barn: three walls, its doorway on the east side.
        Box(world, "Barn west wall", new Vector2(-36, 20), new Vector3(0.5f, 5, 16), 0);
        Box(world, "Barn north wall", new Vector2(-30, 28), new Vector3(12, 5, 0.5f), 0);
        Box(world, "Barn south wall", new Vector2(-30, 12), new Vector3(12, 5, 0.5f), 0);
        Box(world, "Barn east wall, north part", new Vector2(-24, 25.5f), new Vector3(0.5f, 5, 5), 0);
        Box(world, "Barn east wall, south part", new Vector2(-24, 14.5f), new Vector3(0.5f, 5, 5), 0);
        // A fenced field with a gate in its east side, and a fence run at an angle across the yard.
        Box(world, "Field fence north", new Vector2(-45, -34), new Vector3(42, 1.2f, 0.2f), 0);
        Box(world, "Field fence south", new Vector2(-45, -76), new Vector3(42, 1.2f, 0.2f), 0);
        Box(world, "Field fence west", new Vector2(-66, -55), new Vector3(0.2f, 1.2f, 42), 0);
        Box(world, "Field fence east, north part", new Vector2(-24, -40), new Vector3(0.2f, 1.2f, 12), 0);
        Box(world, "Field fence east, south part", new Vector2(-24, -64), new Vector3(0.2f, 1.2f, 24), 0);
        Box(world, "Yard fence", new Vector2(20, -10), new Vector3(30, 1.2f, 0.2f), 35);
        // An L of wall: a corner to come round from either side.
        Box(world, "Wall, long leg", new Vector2(40, 30), new Vector3(20, 3, 0.6f), 0);
        Box(world, "Wall, short leg", new Vector2(30.3f, 22), new Vector3(0.6f, 3, 16), 0);
        // A copse: trunks close enough together to make the way through fiddly.
        var r = new Random(5);
        for (var i = 0; i < 40; i++)
        {
            var spot = new Vector2(30 + (float)r.NextDouble() * 35, -60 + (float)r.NextDouble() * 35);
            var tree = world.CreateObject("Tree");
            tree.Transform.Position = new Vector3(spot.X, Height(spot.X, spot.Y) + 3, spot.Y);
            tree.AddComponent<CapsuleCollider>(c => { c.Radius = 0.4f + (float)r.NextDouble() * 0.3f; c.Height = 6; });
        }
        for (var i = 0; i < 25; i++)
        {
            var spot = new Vector2(-70 + (float)r.NextDouble() * 140, -70 + (float)r.NextDouble() * 140);
            var rock = world.CreateObject("Rock");
            rock.Transform.Position = new Vector3(spot.X, Height(spot.X, spot.Y), spot.Y);
            rock.AddComponent<SphereCollider>(c => c.Radius = 0.8f + (float)r.NextDouble() * 1.4f);
        }
        // The custards of a normal match: running speed 8.
        for (var i = 0; i < 10; i++)
        {
            var pot = world.CreateObject("custard");
            pot.Tag = GameTags.Custard;
            pot.Transform.Position = new Vector3(-70 + i * 4, 0, 75);
        }
        var player = world.CreateObject(WaitingPlayer);
        player.Tag = GameTags.Player;
        player.Transform.Position = PlayerSpot with { Y = Height(PlayerSpot.X, PlayerSpot.Z) };
    }

    private static void Box(World world, string name, Vector2 centre, Vector3 size, float yaw)
    {
        var go = world.CreateObject(name);
        go.Transform.Position = new Vector3(centre.X, Height(centre.X, centre.Y) + size.Y / 2 - 0.3f, centre.Y);
        go.Transform.Rotation = Mathx.Euler(0, yaw, 0);
        go.AddComponent<BoxCollider>(b => b.Size = size);
    }
}
