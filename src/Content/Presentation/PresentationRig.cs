using Wobblepot.Game.Presentation;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Gui;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Content.Presentation;

/// <summary>
/// Puts the graphics-mode and time-of-day switch on a camera, and the renderer-mode switch on a
/// terrain, with the game's looks. The avatar's eyes, the menu's camera and the map's terrain
/// are dressed through here.
/// </summary>
public static class PresentationRig
{
    // Shared by every copy; made once.
    private static readonly Lazy<GuiSkin> ToggleSkin = new(CreateToggleSkin);

    /// <summary>
    /// Adds <see cref="ToggleMode"/> to <paramref name="camera"/> (an object with a Camera).
    /// <paramref name="isMenu"/> true leaves the scene's fog, sky and ambient light alone and
    /// draws no toggle.
    /// </summary>
    public static ToggleMode AddToggleMode(GameObject camera, bool isMenu) =>
        camera.AddComponent<ToggleMode>(t =>
        {
            t.isMenu = isMenu;
            t.skyboxes = TimeOfDayLooks.CreateSkies();
            t.fogcolor = (Platform.Mathematics.Color[])TimeOfDayLooks.FogColors.Clone();
            t.suncolor = (Platform.Mathematics.Color[])TimeOfDayLooks.AmbientColors.Clone();
            t.guiSkin = ToggleSkin.Value;
            t.hd = ModeTogglePictures.HighDetail.Value;
            t.ld = ModeTogglePictures.Classic.Value;
        });

    /// <summary>Adds <see cref="DirectXMode"/> to a terrain object (one with a MeshRenderer) with its two materials.</summary>
    public static DirectXMode AddTerrainMode(GameObject terrain, Material dirx11, Material dirx9) =>
        terrain.AddComponent<DirectXMode>(d =>
        {
            d.dirx9 = dirx9;
            d.dirx11 = dirx11;
        });

    /// <summary>The toggle is its own picture: no plate behind it and no padding round it.</summary>
    private static GuiSkin CreateToggleSkin()
    {
        var skin = GuiSkin.CreateDefault();
        skin.Name = "Graphics toggle";
        var button = skin.Button;
        foreach (var state in new[] { button.Normal, button.Hover, button.Active, button.Focused })
            state.Background = null;
        button.Border = new RectOffset();
        button.Padding = new RectOffset();
        return skin;
    }
}
