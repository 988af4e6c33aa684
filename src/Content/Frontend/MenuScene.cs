using Wobblepot.Game.Frontend;
using Wobblepot.Game.Settings;
using Wobblepot.Game.Texts;
using Wobblepot.Platform.Core;

namespace Wobblepot.Content.Frontend;

/// <summary>The scene "MENU": the farm in fog behind the time-of-day pictures, the settings and the way back.</summary>
public static class MenuScene
{
    public const string Name = SceneNames.Menu;

    public static void Build(World world)
    {
        FrontendScenes.FreeCursor(world);
        MenuBackdrop.Build(world);
        world.CreateObject("Backdrop").AddComponent<FrontendBackdrop>(b =>
        {
            b.taglineKey = TextKeys.Menu.Tagline;
            b.shadeTop = true;
            // The band above the time-of-day pictures.
            b.bandBottomFraction = 0.5f;
            b.bandBottomOffset = -200f;
        });
        var menu = world.CreateObject(nameof(MainMenu)).AddComponent<MainMenu>(c =>
        {
            c.menuskin = FrontendSkins.Create("Menu");
            c.day = FrontendTextures.Day;
            c.dusk = FrontendTextures.Dusk;
            c.night = FrontendTextures.Night;
            c.BtnBg = FrontendTextures.ButtonPlate;
            c.Font = FrontendSkins.TextFont;
        });
        world.CreateObject(nameof(OnlinePlate)).AddComponent<OnlinePlate>(p =>
        {
            p.menu = menu;
            p.BtnBg = FrontendTextures.ButtonPlate;
            p.Font = FrontendSkins.TextFont;
        });
        // The second settings panel, opened from the settings screen by its own button.
        world.CreateObject(nameof(SettingsPanel)).AddComponent<SettingsPanel>(p => SettingsLooks.Dress(p, menu));
        world.CreateObject(nameof(SoundVolumes)).AddComponent<SoundVolumes>();
        world.CreateObject(nameof(QuitPlate)).AddComponent<QuitPlate>(q => q.menu = menu);
        world.CreateObject(nameof(SkinsButton)).AddComponent<SkinsButton>(b => { b.menu = menu; b.plate = FrontendTextures.ButtonPlate; b.font = FrontendSkins.TextFont; });
    }
}
