/*
 * Drives the skin screen, and the menu plate that leads to it, inside a simulated game. Tests open
 * a scene in a GameWorld, click rectangles taken from the screens' own layout methods, step time,
 * and then read the stored preferences, the picture requests, the drawn text and the preview's
 * materials. ScriptedPictures plays the downloader: it answers at once from Served, or holds a
 * request pending until the test refuses or fails it. An address is acted on only after
 * SettleSeconds without a change, so tests step a little past that before they look at the result.
 */
using Wobblepot.Content.Avatar;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Player;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Downloads;
using Wobblepot.Platform.Input;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Game.Tests.Frontend;

public class SkinScreenTests
{
    /// <summary>
    /// The .png ending matters: an address with neither .png nor .jpg in it is never requested.
    /// </summary>
    private const string Face = "http://skins.example/face.png";

    /// <summary>
    /// Single throws unless the scene holds exactly one preview, so every use checks that too.
    /// </summary>
    private static SkinPreview Preview(GameWorld g) => g.World.FindObjectsOfType<SkinPreview>().Single();
    /// <summary>
    /// The slot selects one of the renderer's shared materials. A slot with no material gives null,
    /// which fails an Assert.Same against a real picture.
    /// </summary>
    private static Texture? Worn(GameObject renderer, int slot = 0) => renderer.GetComponent<MeshRenderer>()!.SharedMaterials[slot]?.Texture;

    /// <summary>
    /// The picture source and the preferences are set before the scene opens, so the screen already
    /// finds them when it starts. Language 0 expects Chinese texts and 1 Spanish ones. The caller
    /// owns the returned world and disposes it.
    /// </summary>
    private static GameWorld OpenSkins(ScriptedPictures pictures, int language = 0, int graphicMode = 0)
    {
        var g = new GameWorld();
        g.World.Pictures = pictures;
        g.Prefs.SetInt(PreferenceKeys.Language, language);
        g.Prefs.SetInt(PreferenceKeys.GraphicMode, graphicMode);
        g.Open(SceneNames.Skins);
        return g;
    }

    /// <summary>
    /// Aims at the middle of the rectangle: one at x 540 with width 200 is clicked at x 640.
    /// </summary>
    private static void Click(GameWorld g, Rect r) => g.Click(r.X + r.Width / 2f, r.Y + r.Height / 2f);

    /// <summary>Clicks a part's field, types the address and lets the typing settle.</summary>
    private static void TypeAddress(GameWorld g, int row, string address)
    {
        // Rows count from 0 in the order hat, head, body, arms, legs. The rectangle is worked out
        // for 1280x720, the size a GameWorld has when none is given.
        Click(g, SkinScreen.FieldRect(1280, 720, row));
        g.Input.Type(address);
        g.Step();
        // The extra 0.1 seconds carries the clock clearly past the settling time, so the result
        // does not hang on the length of one frame.
        g.StepSeconds(SkinPreview.SettleSeconds + 0.1f);
    }

    // ---- The menu's plate ----

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(1366, 768)]
    [InlineData(1200, 700)]
    public void The_skins_plate_stays_clear_of_the_menus_own_rectangles_and_the_other_plates(float w, float h)
    {
        // Only the layout methods are called here; no scene is needed, so window sizes are cheap
        // to add.
        var plate = SkinsButton.PlateRect(w, h);
        var others = new[]
        {
            MainMenu.BackButtonRect(w, h), MainMenu.SettingsButtonRect(w, h), MainMenu.DayButtonRect(w, h),
            MainMenu.DuskButtonRect(w, h), MainMenu.NightButtonRect(w, h),
            OnlinePlate.PlateRect(w, h), QuitPlate.PlateRect(w, h),
        };
        // Strict comparisons let edges touch: a rectangle ending at x 100 and one starting at x
        // 100 do not overlap.
        static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
        Assert.All(others, r => Assert.False(Overlap(r, plate), $"{r} overlaps the plate {plate}"));
        Assert.True(plate.XMax <= w && plate.YMax <= h);
    }

    [Theory]
    [InlineData(0, "个性定制")]
    [InlineData(1, "Customización del Personaje")]
    public void The_plate_shows_on_the_menus_main_screen_only_and_opens_the_skin_screen(int language, string caption)
    {
        using var g = new GameWorld();
        g.Prefs.SetInt(PreferenceKeys.Language, language);
        g.Open(SceneNames.Menu);
        g.Step();
        var shown = GuiProbe.Texts(g.World).ToList();
        // A caption may be drawn in several pieces when it wraps. Joining the texts and dropping
        // the spaces finds it wherever the line breaks fall.
        Assert.True(string.Join(" ", shown).Replace(" ", "").Contains(caption.Replace(" ", "")), string.Join(" | ", shown));

        Click(g, SkinsButton.PlateRect(1280, 720));
        g.StepUntil(() => g.SceneName == SceneNames.Skins, what: "the skin screen");

        // Not on the settings screen.
        g.Open(SceneNames.Menu);
        g.Step();
        Click(g, MainMenu.SettingsButtonRect(1280, 720));
        Assert.DoesNotContain(caption.Replace(" ", ""), string.Join(" ", GuiProbe.Texts(g.World)).Replace(" ", ""));
        // Clicks the spot where the plate stands on the main screen; the 30 frames after it give a
        // wrongly started load time to show itself.
        Click(g, SkinsButton.PlateRect(1280, 720));
        g.Step(30);
        Assert.Equal(SceneNames.Menu, g.SceneName);
        // Back on the main screen it is there again.
        Click(g, MainMenu.BackButtonRect(1280, 720));
        g.Step(5);
        Click(g, SkinsButton.PlateRect(1280, 720));
        g.StepUntil(() => g.SceneName == SceneNames.Skins, what: "the skin screen again");
    }

    [Fact]
    public void The_skin_screen_comes_after_the_existing_scenes_and_before_the_showcase()
    {
        var order = Wobblepot.Content.GameContent.SceneNames.ToList();
        // IndexOf gives -1 for a missing name, so this check fails if the skin scene is absent,
        // and the next one fails if the showcase is.
        Assert.True(order.IndexOf(SceneNames.Skins) > order.IndexOf(SceneNames.Win));
        Assert.True(order.IndexOf(SceneNames.Skins) < order.IndexOf("Showcase"));
    }

    // ---- The screen ----

    [Fact]
    public void A_typed_address_is_stored_fetched_as_the_players_own_and_worn_by_the_preview_with_a_loaded_line()
    {
        var pictures = new ScriptedPictures { AnswerAtOnce = true };
        // The side of 8 is what the loaded line has to report as 8×8.
        pictures.Served[Face] = ScriptedPictures.Plain(200, 10, 10, side: 8);
        using var g = OpenSkins(pictures);
        var preview = Preview(g);
        // With no picture loaded, graphic mode 0 shows the round head; the end of the test relies
        // on this starting state.
        Assert.True(preview.roundHead!.ActiveSelf);

        TypeAddress(g, 1, Face);
        g.Step();

        Assert.Equal(Face, g.Prefs.GetString(PreferenceKeys.HeadUrl));
        // Exactly one request shows that the address was fetched once, not once for each typed
        // character.
        var request = Assert.Single(pictures.Requests);
        Assert.False(request.FromOtherPlayer);
        Assert.Equal(SkinPreviewState.Loaded, preview.StateOf(SkinPart.Head));
        // Compares the instance, so the material must carry the very texture the preview holds.
        Assert.Same(preview.PictureOf(SkinPart.Head), Worn(preview.head));
        Assert.True(GuiProbe.Drew(g.World, "已加载 8×8"));
        // As the others would see it: the skinnable head and cap instead of the round head.
        Assert.False(preview.roundHead.ActiveSelf);
        Assert.True(preview.head.ActiveSelf && preview.hat.ActiveSelf);
    }

    /// <summary>
    /// The outcome chooses the opening word and the problem the reason after it: Refused with
    /// TooLarge in language 1 reads "Rechazada: archivo de más de 2 MB".
    /// </summary>
    public static TheoryData<int, DownloadOutcome, DownloadProblem, string> Lines => new()
    {
        { 0, DownloadOutcome.Refused, DownloadProblem.LocalHost, "已拒绝：本机或局域网地址" },
        { 0, DownloadOutcome.Refused, DownloadProblem.TooManyPixels, "已拒绝：图片大于 1024×1024" },
        { 0, DownloadOutcome.Failed, DownloadProblem.TimedOut, "失败：超过 10 秒" },
        { 1, DownloadOutcome.Refused, DownloadProblem.NotPicture, "Rechazada: no es una imagen PNG ni JPEG" },
        { 1, DownloadOutcome.Refused, DownloadProblem.TooLarge, "Rechazada: archivo de más de 2 MB" },
        { 1, DownloadOutcome.Failed, DownloadProblem.ServerAnswer, "Falló: el servidor respondió con un error" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_refused_or_failed_picture_says_why_in_the_players_language_and_leaves_the_template_picture(
        int language, DownloadOutcome outcome, DownloadProblem problem, string line)
    {
        // AnswerAtOnce is left unset, so the request stays in Pending and the test decides how it
        // ends.
        var pictures = new ScriptedPictures();
        using var g = OpenSkins(pictures, language);
        var preview = Preview(g);

        TypeAddress(g, 2, "http://skins.example/shirt.png");
        var d = pictures.Pending.Single();
        // The message passed here differs from the expected line on purpose: the player's text has
        // to come from the problem value, not from the log's wording.
        if (outcome == DownloadOutcome.Refused) d.Refuse("in the log", problem);
        else d.Fail("in the log", problem);
        g.Step(2);

        Assert.True(GuiProbe.Drew(g.World, line), string.Join(" | ", GuiProbe.Texts(g.World)));
        // Row 2 is the body, whose template picture is the shirt.
        Assert.Same(AvatarSkinTextures.Shirt, Worn(preview.body));
    }

    [Theory]
    [InlineData(0, "网址中没有 .png 或 .jpg，不会下载")]
    [InlineData(1, "La dirección no tiene .png ni .jpg: no se descarga")]
    public void An_address_without_a_picture_mark_is_not_fetched_and_says_so(int language, string line)
    {
        var pictures = new ScriptedPictures();
        using var g = OpenSkins(pictures, language);

        // ".jpeg" contains neither ".png" nor ".jpg", so it counts as having no picture mark.
        TypeAddress(g, 4, "http://skins.example/legs.jpeg");
        g.Step();

        // The settling time is already over here, so an empty list means the address was turned
        // down and is not still waiting.
        Assert.Empty(pictures.Requests);
        Assert.True(GuiProbe.Drew(g.World, line));
    }

    [Fact]
    public void A_replaced_picture_is_released_and_a_cleared_address_puts_the_template_back()
    {
        var pictures = new ScriptedPictures { AnswerAtOnce = true };
        pictures.Served["http://skins.example/a.png"] = ScriptedPictures.Plain(1, 1, 1);
        pictures.Served["http://skins.example/b.png"] = ScriptedPictures.Plain(2, 2, 2);
        using var g = OpenSkins(pictures, graphicMode: 1);
        var preview = Preview(g);
        // The classic body always wears its skinnable head.
        Assert.Null(preview.roundHead);

        // SetAddress is called directly, which leaves the text field out and tests the preview's
        // own handling.
        preview.SetAddress(SkinPart.Body, "http://skins.example/a.png");
        g.StepSeconds(SkinPreview.SettleSeconds + 0.1f);
        // Kept in a variable because PictureOf gives the new picture after the replacement, and
        // the old one must still be checked for release.
        var first = preview.PictureOf(SkinPart.Body)!;
        // In graphic mode 1 the head's renderer carries the body's picture too, so a change has to
        // reach both renderers.
        Assert.Same(first, Worn(preview.head, 1));
        preview.SetAddress(SkinPart.Body, "http://skins.example/b.png");
        g.StepSeconds(SkinPreview.SettleSeconds + 0.1f);
        Assert.True(first.IsReleased);
        Assert.Same(preview.PictureOf(SkinPart.Body), Worn(preview.body));

        var second = preview.PictureOf(SkinPart.Body)!;
        // Clearing goes through the same settling time as any other change.
        preview.SetAddress(SkinPart.Body, "");
        g.StepSeconds(SkinPreview.SettleSeconds + 0.1f);
        Assert.True(second.IsReleased);
        Assert.Same(AvatarSkinTextures.Shirt, Worn(preview.body));
        Assert.Same(AvatarSkinTextures.Shirt, Worn(preview.head, 2));
    }

    [Fact]
    public void Typing_waits_for_a_pause_before_anything_is_fetched()
    {
        var pictures = new ScriptedPictures();
        using var g = OpenSkins(pictures);
        var preview = Preview(g);

        // Half the settling time follows each change: 1.5 times it passes in all, but only half
        // since the last change, so nothing may be fetched yet.
        foreach (var end in new[] { "a", "b", "c.png" })
        {
            preview.SetAddress(SkinPart.Hat, "http://skins.example/" + end);
            g.StepSeconds(SkinPreview.SettleSeconds / 2f);
        }
        Assert.Empty(pictures.Requests);
        // Now 1.5 settling times have passed since the last change, and only the final address is
        // requested.
        g.StepSeconds(SkinPreview.SettleSeconds);
        Assert.Equal(new[] { "http://skins.example/c.png" }, pictures.Addresses);
    }

    [Fact]
    public void The_switches_write_cs_2_or_0_and_the_others_skins_setting()
    {
        using var g = OpenSkins(new ScriptedPictures());
        g.Step();

        Click(g, SkinScreen.UseSkinsRect(1280, 720));
        Assert.Equal(ChangeSkin.CustomSkinsOn, g.Prefs.GetInt(PreferenceKeys.CustomSkin));
        Click(g, SkinScreen.UseSkinsRect(1280, 720));
        Assert.Equal(0, g.Prefs.GetInt(PreferenceKeys.CustomSkin));

        // Other players' skins are fetched until the player says no.
        Assert.False(g.Prefs.HasKey(PreferenceKeys.IgnoreOtherSkins));
        // The stored value is the reverse of the switch: 1 means the others' skins are ignored, so
        // turning the switch off writes 1 and turning it on again writes 0.
        Click(g, SkinScreen.OthersSkinsRect(1280, 720));
        Assert.Equal(1, g.Prefs.GetInt(PreferenceKeys.IgnoreOtherSkins));
        Click(g, SkinScreen.OthersSkinsRect(1280, 720));
        Assert.Equal(0, g.Prefs.GetInt(PreferenceKeys.IgnoreOtherSkins));
    }

    [Fact]
    public void Stored_addresses_fill_the_fields_when_the_screen_opens()
    {
        var pictures = new ScriptedPictures();
        // The world is built by hand because the address must be stored before the scene opens.
        using var g = new GameWorld();
        g.World.Pictures = pictures;
        g.Prefs.SetString(PreferenceKeys.LegsUrl, "http://skins.example/legs.png");
        g.Open(SceneNames.Skins);
        g.StepSeconds(SkinPreview.SettleSeconds + 0.1f);

        Assert.True(GuiProbe.Drew(g.World, "http://skins.example/legs.png"));
        // A stored address is fetched without any typing, once the settling time has passed.
        Assert.Equal(new[] { "http://skins.example/legs.png" }, pictures.Addresses);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_back_button_and_escape_return_to_the_menu(bool button)
    {
        using var g = OpenSkins(new ScriptedPictures());
        g.Step();
        if (button) Click(g, SkinScreen.BackRect(1280, 720));
        else g.Tap(Key.Escape);
        g.StepUntil(() => g.SceneName == SceneNames.Menu, what: "the menu");
    }

    [Fact]
    public void The_preview_turns_slowly()
    {
        using var g = OpenSkins(new ScriptedPictures());
        var model = Preview(g).model.Transform;
        var before = model.Rotation;
        // One second is stepped, so the angle measured is also the speed per second; the range
        // leaves room to tune it.
        g.StepSeconds(1f);
        var turned = Mathx.Angle(before, model.Rotation);
        Assert.InRange(turned, 20f, 45f);
    }

    [Theory]
    [InlineData(0, "已加载 4×4，但网址太长，其他玩家看不到")]
    [InlineData(1, "Cargada 4×4; dirección demasiado larga para los demás")]
    public void A_picture_whose_address_is_too_long_to_share_says_the_others_will_not_see_it(int language, string line)
    {
        // The text around the repeated letter adds 21 and 4 characters, so the address is 25 over
        // the limit. It still ends in .png, so the player's own game fetches it.
        var address = "http://skins.example/" + new string('c', ChangeSkin.MaxSentAddressLength) + ".png";
        var pictures = new ScriptedPictures { AnswerAtOnce = true };
        pictures.Served[address] = ScriptedPictures.Plain(5, 5, 5);
        using var g = new GameWorld();
        g.World.Pictures = pictures;
        g.Prefs.SetInt(PreferenceKeys.Language, language);
        g.Prefs.SetString(PreferenceKeys.ArmsUrl, address);
        g.Open(SceneNames.Skins);
        g.StepSeconds(SkinPreview.SettleSeconds + 0.1f);

        Assert.True(GuiProbe.Drew(g.World, line), string.Join(" | ", GuiProbe.Texts(g.World)));
    }
}
