using Wobblepot.Game.Frontend;
using Wobblepot.Game.Match;
using Wobblepot.Game.Texts;
using Wobblepot.Platform.Core;

namespace Wobblepot.Content.Frontend;

/// <summary>The scene "Win": dawn over the farm, a congratulation and the way back to the menu.</summary>
public static class WinScene
{
    public const string Name = SceneNames.Win;

    public static void Build(World world)
    {
        FrontendScenes.FreeCursor(world);
        world.CreateObject("Backdrop").AddComponent<FrontendBackdrop>(b =>
        {
            b.picture = FrontendTextures.WinBackdrop;
            b.taglineKey = TextKeys.Win.Tagline;
            // The band above the congratulation.
            b.bandBottomFraction = 0.5f;
            b.bandBottomOffset = -100f;
        });
        world.CreateObject(nameof(WinScreen)).AddComponent<WinScreen>(c =>
        {
            c.guiSkin = FrontendSkins.Create("Win");
            c.BtnImage = FrontendTextures.ButtonPlate;
            c.Font = FrontendSkins.TextFont;
        });
    }
}
