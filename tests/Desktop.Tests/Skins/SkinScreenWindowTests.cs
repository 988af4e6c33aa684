using Wobblepot.Desktop.Tests.Support;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Player;
using Wobblepot.Platform.Preferences;
using Answer = Wobblepot.Desktop.Tests.Support.LoopbackHttpServer.Answer;

namespace Wobblepot.Desktop.Tests.Skins;

/// <summary>
/// The real game in a real window on the skin screen, its body address pointing at a picture
/// served on loopback by the test: the preview's shirt shows the picture's colour.
/// </summary>
[Collection(PictureWindowCollection.Name)]
public class SkinScreenWindowTests(XvfbDisplay display)
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public async Task The_preview_wears_a_body_picture_downloaded_from_the_address_typed_for_it(int language)
    {
        await using var server = new LoopbackHttpServer();
        var body = server.Put("shirt.png", Answer.Ok(TestPictures.Png(16, 16, r: 250, g: 20, b: 230)));
        using var folder = new TempFolder();
        var prefs = new FilePreferenceStore(folder.Combine("prefs"));
        prefs.SetInt(PreferenceKeys.Language, language);
        prefs.SetInt(PreferenceKeys.CustomSkin, ChangeSkin.CustomSkinsOn);
        prefs.SetString(PreferenceKeys.BodyUrl, body);
        prefs.Save();

        var run = GameProcess.Run(new[]
        {
            "--scene", SceneNames.Skins, "--frames", "150", "--fixed-dt", "0.016667",
            "--prefs-dir", "{dir}/prefs", "--screenshot", "{dir}/shot.png", "--log", "{dir}/game.log",
        }, folder.Path, display.Display);

        Assert.True(run.ExitCode == 0, run.StandardOutput + run.StandardError);
        Assert.Equal(new[] { "shirt.png" }, server.Requests);
        var shot = Picture.Load(run.PathOf("shot.png"));
        // The torso of the model standing right of the fields.
        var (r, g, b) = shot.Average(0.695, 0.36, 0.715, 0.46);
        Assert.True(r > 1.6 * g && b > 1.6 * g, $"the shirt is ({r:0}, {g:0}, {b:0}), not the picture's magenta");
    }
}
