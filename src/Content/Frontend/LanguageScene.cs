using Wobblepot.Game.Frontend;
using Wobblepot.Platform.Core;

namespace Wobblepot.Content.Frontend;

/// <summary>The first scene: the language button, then the fright warning and continue, over a dark misty wood.</summary>
public static class LanguageScene
{
    public const string Name = SceneNames.Language;
    public const string Tagline = "有些东西在雾里等你";
    public const string SpanishTagline = "Algo te espera en la niebla";

    public static void Build(World world)
    {
        FrontendScenes.FreeCursor(world);
        world.CreateObject("Backdrop").AddComponent<FrontendBackdrop>(b =>
        {
            b.picture = FrontendTextures.LanguageBackdrop;
            b.tagline = Tagline;
            b.spanishTagline = SpanishTagline;
            // The band above the language button.
            b.bandBottomFraction = 0.5f;
            b.bandBottomOffset = -90f;
        });
        world.CreateObject(nameof(LanguageSelect)).AddComponent<LanguageSelect>(c =>
        {
            c.BtnBG = FrontendTextures.ButtonPlate;
            c.guiSkin = FrontendSkins.Create("Language");
            c.Font = FrontendSkins.TextFont;
        });
    }
}
