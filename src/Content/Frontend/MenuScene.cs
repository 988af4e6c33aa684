using Wobblepot.Game.Frontend;
using Wobblepot.Platform.Core;

namespace Wobblepot.Content.Frontend;

/// <summary>The scene "MENU": the farm in fog behind the time-of-day pictures, the settings and the way back.</summary>
public static class MenuScene
{
    public const string Name = SceneNames.Menu;
    public const string Tagline = "选一个时辰。它已经在找你了。";
    public const string SpanishTagline = "Elige la hora. Ya te está buscando.";

    public static void Build(World world)
    {
        FrontendScenes.FreeCursor(world);
        MenuBackdrop.Build(world);
        world.CreateObject("Backdrop").AddComponent<FrontendBackdrop>(b =>
        {
            b.tagline = FrontendScenes.Pick(world, Tagline, SpanishTagline);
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
        world.CreateObject(nameof(SkinsButton)).AddComponent<SkinsButton>(b => { b.menu = menu; b.plate = FrontendTextures.ButtonPlate; b.font = FrontendSkins.TextFont; });
    }
}
