using System.Numerics;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Content.Showcase;

/// <summary>
/// A small foggy clearing that shows what the renderer and the GUI can draw: hills and a path
/// fading into fog, crates, trees and a house lit by a low sun and a lamp, GUI texts in Chinese
/// and Spanish, and a retained-UI banner.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";

    /// <summary>Fog and the sky's horizon share this colour, so the land melts into the sky.</summary>
    public static readonly Color FogColor = new(0.62f, 0.66f, 0.7f);
    /// <summary>Exponential-squared density per world unit: clear at 10 units, gone by 50.</summary>
    public const float FogDensity = 0.035f;

    public static readonly Vector3 CameraPosition = new(0f, 2f, -10f);
    /// <summary>Degrees; positive looks down.</summary>
    public const float CameraPitch = 4f;

    public static void Build(World world)
    {
        var render = world.Render;
        render.Fog = true;
        render.FogDensity = FogDensity;
        render.FogColor = FogColor;
        render.AmbientLight = new Color(0.26f, 0.27f, 0.31f);
        render.Skybox = new SkyMaterial("Showcase sky", top: new Color(0.36f, 0.44f, 0.56f), horizon: FogColor, bottom: FogColor);

        // A low afternoon sun from behind the camera's left shoulder.
        var sun = world.CreateObject("Sun");
        sun.Transform.Rotation = Mathx.Euler(35f, 60f, 0f);
        render.Sun = sun.AddComponent<Light>(l =>
        {
            l.Type = LightType.Directional;
            l.Color = new Color(1f, 0.95f, 0.85f);
            l.Intensity = 1.1f;
        });

        var camera = world.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = CameraPosition;
        camera.Transform.Rotation = Mathx.Euler(CameraPitch, 0f, 0f);
        camera.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 60f;
            c.FarClip = 200f;
            c.ClearFlags = CameraClearFlags.Skybox;
            c.BackgroundColor = FogColor;
        });

        ShowcaseTerrain.Build(world);
        ShowcaseProps.Build(world);
        world.CreateObject("Labels").AddComponent<ShowcaseLabels>();
        ShowcaseBanner.Build(world);
    }
}
