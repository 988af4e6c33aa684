using Wobblepot.Game.Frontend;
using Wobblepot.Game.Texts;
using Wobblepot.Platform.Core;

namespace Wobblepot.Content.Frontend;

/// <summary>The first scene: the language button, then the fright warning and continue, over a dark misty wood.</summary>
public static class LanguageScene
{
    public const string Name = SceneNames.Language;

    public static void Build(World world)
    {
        FrontendScenes.FreeCursor(world);
        world.CreateObject("Backdrop").AddComponent<FrontendBackdrop>(b =>
        {
            b.picture = FrontendTextures.LanguageBackdrop;
            b.taglineKey = TextKeys.Language.Tagline;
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
