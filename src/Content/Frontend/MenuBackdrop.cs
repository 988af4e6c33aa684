using System.Numerics;
using Wobblepot.Content.Presentation;
using Wobblepot.Game.Match;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Content.Frontend;

/// <summary>
/// The view behind the main menu: a camera on a rise looking over fields to a farmhouse, a barn
/// and a dark treeline, all sinking into a blue-grey fog under a night sky. The camera drifts a
/// little from side to side.
/// </summary>
public static class MenuBackdrop
{
    public static readonly Color FogColor = new(0.12f, 0.13f, 0.17f);
    /// <summary>Exponential-squared density per world unit: the farm, some 60 units off, shows dimly; the woods behind fade.</summary>
    public const float FogDensity = 0.014f;
    /// <summary>Low in the field, looking a little up, so the farm stands on a horizon below the menu's pictures.</summary>
    public static readonly Vector3 CameraPosition = new(0f, 2f, -20f);
    /// <summary>Degrees; negative looks up.</summary>
    public const float CameraPitch = -14f;
    /// <summary>Under the day picture, seen from the camera.</summary>
    public static readonly Vector2 FarmhouseSpot = new(-28f, 40f);
    /// <summary>Under the night picture.</summary>
    public static readonly Vector2 BarnSpot = new(30f, 46f);

    public static void Build(World world)
    {
        var render = world.Render;
        render.Fog = true;
        render.FogDensity = FogDensity;
        render.FogColor = FogColor;
        render.AmbientLight = new Color(0.16f, 0.17f, 0.22f);
        render.Skybox = new SkyMaterial("Menu sky", top: new Color(0.03f, 0.035f, 0.06f), horizon: FogColor, bottom: FogColor);

        var moon = world.CreateObject("Moonlight");
        moon.Transform.Rotation = Mathx.Euler(28f, -35f, 0f);
        render.Sun = moon.AddComponent<Light>(l =>
        {
            l.Type = LightType.Directional;
            l.Color = new Color(0.62f, 0.68f, 0.85f);
            l.Intensity = 0.7f;
        });

        var camera = world.CreateObject("Main Camera");
        camera.Tag = GameTags.MainCamera;
        camera.Transform.Position = CameraPosition;
        camera.Transform.Rotation = Mathx.Euler(CameraPitch, 0f, 0f);
        camera.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 55f;
            c.FarClip = 200f;
            c.ClearFlags = CameraClearFlags.Skybox;
            c.BackgroundColor = FogColor;
        });
        camera.AddComponent<MenuCameraDrift>();
        // The menu follows the stored graphics mode too, but keeps its own fog, sky and light.
        PresentationRig.AddToggleMode(camera, isMenu: true);

        var m = new Palette();
        var ground = world.CreateObject("Ground");
        ground.AddComponent<MeshFilter>(f => f.Mesh = MeshFactory.HeightField(new Vector2(-120f, -30f), 240f, 150f, 60, 40, Height, name: "Menu ground"));
        ground.AddComponent<MeshRenderer>(r => { r.SharedMaterial = m.Grass; r.IsStatic = true; });

        Farmhouse(world, m, FarmhouseSpot);
        Barn(world, m, BarnSpot);
        var random = new Random(61);
        for (var i = 0; i < 40; i++)
        {
            // A treeline behind the farm, fading into the fog.
            var x = -90f + i * 4.5f + (float)random.NextDouble() * 3f;
            var z = 62f + (float)random.NextDouble() * 22f;
            Fir(world, m, new Vector2(x, z), 7f + (float)random.NextDouble() * 7f);
        }
        // Bare trees in the gaps between the menu's pictures, far enough to sit on the horizon.
        DeadTree(world, m, new Vector2(-14f, 34f), 9f, random);
        DeadTree(world, m, new Vector2(16f, 30f), 8f, random);
        // A fence along the field, leading the eye to the farmhouse.
        for (var i = 0; i < 14; i++) Post(world, m, new Vector2(-6f - i * 1.7f, 8f + i * 2.2f));
    }

    /// <summary>World units: low rolls in an otherwise flat field.</summary>
    public static float Height(float x, float z) =>
        0.6f * MathF.Sin(x * 0.07f) * MathF.Cos(z * 0.05f) + 0.3f * MathF.Sin(x * 0.23f + z * 0.11f);

    private sealed class Palette
    {
        public readonly Material Grass = new("Menu grass") { Color = new(0.22f, 0.26f, 0.2f) };
        public readonly Material Wall = new("Menu farmhouse walls") { Color = new(0.34f, 0.31f, 0.28f) };
        public readonly Material Roof = new("Menu roof") { Color = new(0.16f, 0.11f, 0.1f) };
        public readonly Material BarnWall = new("Menu barn") { Color = new(0.3f, 0.1f, 0.08f) };
        public readonly Material Wood = new("Menu wood") { Color = new(0.2f, 0.15f, 0.11f) };
        public readonly Material Needles = new("Menu fir") { Color = new(0.07f, 0.12f, 0.09f) };
        /// <summary>A lit window: glows the same whatever the moon does.</summary>
        public readonly Material Window = new("Menu window") { Color = new(1f, 0.72f, 0.35f), Lit = false };
    }

    private static GameObject Solid(World world, string name, Mesh mesh, Material material, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var go = world.CreateObject(name, parent);
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        go.AddComponent<MeshFilter>(f => f.Mesh = mesh);
        go.AddComponent<MeshRenderer>(r => { r.SharedMaterial = material; r.IsStatic = true; });
        return go;
    }

    private static Vector3 On(Vector2 spot, float lift) => new(spot.X, Height(spot.X, spot.Y) + lift, spot.Y);

    private static void Farmhouse(World world, Palette m, Vector2 spot)
    {
        var baseY = Height(spot.X, spot.Y) - 0.3f;
        var root = world.CreateObject("Farmhouse").Transform;
        const float w = 9f, d = 7f, h = 5f;
        Solid(world, "Walls", MeshFactory.Box(new Vector3(w, h, d)), m.Wall, new Vector3(spot.X, baseY + h / 2, spot.Y), Quaternion.Identity, root);
        // A steep gable roof: two slabs leaning on each other along the ridge (X).
        var slope = 40f;
        var half = d / 2f / MathF.Cos(slope * MathF.PI / 180f) + 0.4f;
        var rise = MathF.Tan(slope * MathF.PI / 180f) * d / 4f;
        Solid(world, "Roof south", MeshFactory.Box(new Vector3(w + 0.8f, 0.3f, half)), m.Roof,
            new Vector3(spot.X, baseY + h + rise, spot.Y - d / 4f), Mathx.Euler(-slope, 0f, 0f), root);
        Solid(world, "Roof north", MeshFactory.Box(new Vector3(w + 0.8f, 0.3f, half)), m.Roof,
            new Vector3(spot.X, baseY + h + rise, spot.Y + d / 4f), Mathx.Euler(slope, 0f, 0f), root);
        Solid(world, "Chimney", MeshFactory.Box(new Vector3(0.9f, 3f, 0.9f)), m.Wall, new Vector3(spot.X + 2.6f, baseY + h + 1.8f, spot.Y + 1f), Quaternion.Identity, root);
        // One lit window upstairs, one dark below: someone is home, and awake.
        Solid(world, "Window", MeshFactory.Box(new Vector3(1.1f, 1.3f, 0.1f)), m.Window, new Vector3(spot.X - 2.2f, baseY + h * 0.72f, spot.Y - d / 2f - 0.04f), Quaternion.Identity, root);
        Solid(world, "Door", MeshFactory.Box(new Vector3(1.3f, 2.3f, 0.1f)), m.Wood, new Vector3(spot.X + 0.8f, baseY + 1.15f, spot.Y - d / 2f - 0.04f), Quaternion.Identity, root);
        var lamp = world.CreateObject("Window light", root);
        lamp.Transform.Position = new Vector3(spot.X - 2.2f, baseY + h * 0.72f, spot.Y - d / 2f - 1.2f);
        lamp.AddComponent<Light>(l =>
        {
            l.Type = LightType.Point;
            l.Color = new Color(1f, 0.7f, 0.4f);
            l.Intensity = 1.2f;
            l.Range = 7f;
        });
    }

    private static void Barn(World world, Palette m, Vector2 spot)
    {
        var baseY = Height(spot.X, spot.Y) - 0.3f;
        var root = world.CreateObject("Barn").Transform;
        Solid(world, "Walls", MeshFactory.Box(new Vector3(10f, 6f, 13f)), m.BarnWall, new Vector3(spot.X, baseY + 3f, spot.Y), Mathx.Euler(0f, 12f, 0f), root);
        Solid(world, "Roof", MeshFactory.Box(new Vector3(7.6f, 7.6f, 13.6f)), m.Roof, new Vector3(spot.X, baseY + 6f, spot.Y), Mathx.Euler(0f, 12f, 45f), root);
    }

    private static void Fir(World world, Palette m, Vector2 spot, float height)
    {
        var baseY = Height(spot.X, spot.Y);
        var root = world.CreateObject("Fir").Transform;
        Solid(world, "Trunk", MeshFactory.Cylinder(0.25f, height * 0.3f, 6), m.Wood, new Vector3(spot.X, baseY + height * 0.15f, spot.Y), Quaternion.Identity, root);
        Solid(world, "Crown", MeshFactory.Cone(height * 0.28f, height * 0.85f, 8), m.Needles, new Vector3(spot.X, baseY + height * 0.2f + height * 0.425f, spot.Y), Quaternion.Identity, root);
    }

    private static void DeadTree(World world, Palette m, Vector2 spot, float height, Random random)
    {
        var baseY = Height(spot.X, spot.Y);
        var root = world.CreateObject("Dead tree").Transform;
        Solid(world, "Trunk", MeshFactory.Cylinder(0.22f, height, 6), m.Wood, new Vector3(spot.X, baseY + height / 2f, spot.Y), Mathx.Euler(0f, 0f, 4f), root);
        for (var i = 0; i < 4; i++)
        {
            var y = baseY + height * (0.45f + 0.13f * i);
            var side = i % 2 == 0 ? 1f : -1f;
            var yaw = (float)random.NextDouble() * 360f;
            Solid(world, "Branch", MeshFactory.Cylinder(0.08f, height * 0.4f, 5), m.Wood,
                new Vector3(spot.X, y + height * 0.1f, spot.Y), Mathx.Euler(0f, yaw, side * 50f), root);
        }
    }

    private static void Post(World world, Palette m, Vector2 spot) =>
        Solid(world, "Fence post", MeshFactory.Box(new Vector3(0.18f, 1.3f, 0.18f)), m.Wood, On(spot, 0.55f), Mathx.Euler(0f, 0f, 3f), null);
}
