using System.Numerics;
using Wobblepot.Content.Map;
using Wobblepot.Content.Presentation;
using Wobblepot.Game.Match;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Content.Frontend;

/// <summary>
/// The view behind the main menu: the map's own farmyard (farmhouse, well, shed, barn, trees and
/// fences) at dusk in fog, with both drawn sets under "&lt;MAPS&gt;" so the menu follows the
/// stored graphics mode like the map does. The camera drifts a little from side to side.
/// </summary>
public static class MenuBackdrop
{
    public static void Build(World world)
    {
        MapBuilder.BuildMenuBackdrop(world, MapLooks.DuskIndex);

        var camera = world.CreateObject("Main Camera");
        camera.Tag = GameTags.MainCamera;
        camera.Transform.Position = MapBuilder.BackdropCameraPosition;
        camera.Transform.Rotation = Mathx.Euler(MapBuilder.BackdropCameraAngles);
        camera.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 55f;
            c.FarClip = 200f;
            c.ClearFlags = CameraClearFlags.SolidColor;
            c.BackgroundColor = world.Render.FogColor;
        });
        camera.AddComponent<MenuCameraDrift>();
        // The menu follows the stored graphics mode too, but keeps its own fog, sky and light.
        PresentationRig.AddToggleMode(camera, isMenu: true);
    }
}
