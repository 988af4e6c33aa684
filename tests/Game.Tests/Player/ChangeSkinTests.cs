/*
 * Drives an avatar's custom skin pictures from stored addresses to the materials its renderers
 * wear, in an offline game. A test writes the addresses to a preference store, starts the game
 * with a scripted picture source, then takes turns between answering a request and stepping a
 * frame. Both have to be in place before the map opens, because the first address has already been
 * requested when the game is handed back. Results are read from the avatar's skin component, its
 * renderers' material slots, the recorded requests and the game's log.
 */
using Wobblepot.Content.Avatar;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Match;
using Wobblepot.Game.Player;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Downloads;
using Wobblepot.Platform.Preferences;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Game.Tests.Player;

public class ChangeSkinTests
{
    private const string Site = "http://skins.example/";

    /// <summary>
    /// Writes all five addresses and the switch, so a test names only the parts it is about. A part
    /// left out is stored as an empty address. The parameters put head before body, while the
    /// pictures are fetched body before head.
    /// </summary>
    private static MemoryPreferenceStore SkinPrefs(string hat = "", string head = "", string body = "", string arms = "", string legs = "", int cs = ChangeSkin.CustomSkinsOn)
    {
        var p = new MemoryPreferenceStore();
        p.SetInt(PreferenceKeys.CustomSkin, cs);
        p.SetString(PreferenceKeys.HatUrl, hat);
        p.SetString(PreferenceKeys.HeadUrl, head);
        p.SetString(PreferenceKeys.BodyUrl, body);
        p.SetString(PreferenceKeys.ArmsUrl, arms);
        p.SetString(PreferenceKeys.LegsUrl, legs);
        return p;
    }

    /// <summary>
    /// The picture source is swapped in through beforeMap because opening the map already sends the
    /// first request. Set any later, it would miss that request.
    /// </summary>
    private static GameWorld Offline(MemoryPreferenceStore prefs, ScriptedPictures pictures) =>
        AvatarPlay.Offline(prefs: prefs, beforeMap: g => g.World.Pictures = pictures);


    /// <summary>
    /// The array index is the material slot. PictureOf gives null both for an empty slot and for a
    /// material without a picture, and an index past the end throws.
    /// </summary>
    private static Material?[] Slots(GameObject renderer) => renderer.GetComponent<MeshRenderer>()!.SharedMaterials;
    private static Texture? PictureOf(GameObject renderer, int slot = 0) => Slots(renderer)[slot]?.Texture;

    [Theory]
    [InlineData("a.png", true)]
    [InlineData("a.jpg", true)]
    [InlineData("a.PNG", true)]
    // Only the three marks as spelled: other spellings of a picture name nothing.
    [InlineData("a.jpeg", false)]
    [InlineData("a.JPG", false)]
    [InlineData("a.Png", false)]
    [InlineData("a.gif", false)]
    // The mark may stand anywhere, a query behind it included.
    [InlineData("a.png?size=64", true)]
    [InlineData("pictures.png/face", true)]
    public void Only_addresses_holding_a_picture_mark_are_fetched(string file, bool fetched)
    {
        var pictures = new ScriptedPictures();
        using var g = Offline(SkinPrefs(head: Site + file), pictures);

        // No frame is stepped first: the request goes out while the map opens. The check is on the
        // exact list, so a second request for the same address would fail too.
        Assert.Equal(fetched ? new[] { Site + file } : Array.Empty<string>(), pictures.Addresses);
        // The flag is expected in the skipped cases too, and here no request has been answered. It
        // therefore tells that the skin was handled, not that a picture was asked for or arrived.
        Assert.True(g.Own().Skin().haschanged);
    }

    [Fact]
    public void Pictures_are_fetched_hat_body_head_arms_legs_one_at_a_time_and_each_dresses_its_parts_in_both_models()
    {
        var pictures = new ScriptedPictures();
        // Serves both as the list of served pictures and as the expected order of requests, so the
        // order of the names matters.
        string[] order = { "hat", "body", "head", "arms", "legs" };
        foreach (var part in order) pictures.Served[Site + part + ".png"] = ScriptedPictures.Plain(10, 20, 30);
        using var g = Offline(SkinPrefs(Site + "hat.png", Site + "head.png", Site + "body.png", Site + "arms.png", Site + "legs.png"), pictures);
        var skin = g.Own().Skin();

        for (var i = 0; i < order.Length; i++)
        {
            // On pass i the first i + 1 addresses must have been asked for: with i = 1 that is hat
            // and body, with head still to come.
            Assert.Equal(order.Take(i + 1).Select(p => Site + p + ".png"), pictures.Addresses);
            Assert.Single(pictures.Pending);
            // Nothing more is asked for while a download runs.
            g.Step(3);
            Assert.Equal(i + 1, pictures.Requests.Count);
            pictures.AnswerNext();
            // This frame lets the game take the answer and ask for the next address, which the
            // following pass checks before stepping at all.
            g.Step();
        }
        // The line is written once for the whole outfit, not once per picture.
        Assert.Equal(1, g.Log.Count(l => l == ChangeSkin.NewSkinLine));

        Assert.Same(skin.hat, PictureOf(skin.hatmat));
        Assert.Same(skin.hat, PictureOf(skin.hatmat2));
        Assert.Same(skin.body, PictureOf(skin.bodymat));
        Assert.Same(skin.body, PictureOf(skin.bodymat2));
        foreach (var arm in new[] { skin.leftarmmat, skin.rightarmmat, skin.leftarmmat2, skin.rightarmmat2 }) Assert.Same(skin.arms, PictureOf(arm));
        foreach (var leg in new[] { skin.leftlegmat, skin.rightlegmat, skin.leftlegmat2, skin.rightlegmat2 }) Assert.Same(skin.legs, PictureOf(leg));
        // A head has three slots: the face in slot 0 takes the head picture, while slots 1 and 2,
        // the neck and collar, take the body picture.
        foreach (var head in new[] { skin.headmat, skin.headmat2 })
        {
            Assert.Same(skin.head, PictureOf(head, 0));
            Assert.Same(skin.body, PictureOf(head, 1));
            Assert.Same(skin.body, PictureOf(head, 2));
        }
        // Assert.Same also passes when both sides are null, so this is what proves that the five
        // pictures really arrived.
        Assert.All(new[] { skin.hat, skin.body, skin.head, skin.arms, skin.legs }, Assert.NotNull);
    }

    [Fact]
    public void A_head_picture_alone_leaves_the_neck_and_collar_in_their_template_picture()
    {
        var pictures = new ScriptedPictures { AnswerAtOnce = true };
        pictures.Served[Site + "head.png"] = ScriptedPictures.Plain(200, 0, 0);
        using var g = Offline(SkinPrefs(head: Site + "head.png"), pictures);
        g.Step();
        var skin = g.Own().Skin();

        foreach (var head in new[] { skin.headmat, skin.headmat2 })
        {
            Assert.Same(skin.head, PictureOf(head, 0));
            Assert.Same(AvatarSkinTextures.Shirt, PictureOf(head, 1));
            Assert.Same(AvatarSkinTextures.Shirt, PictureOf(head, 2));
        }
        // With no body picture there is nothing to put on slots 1 and 2, which is why they still
        // show the shirt.
        Assert.Null(skin.body);
    }

    [Fact]
    public void Pictures_go_on_each_renderers_own_material_so_other_avatars_keep_their_look()
    {
        var pictures = new ScriptedPictures { AnswerAtOnce = true };
        pictures.Served[Site + "body.png"] = ScriptedPictures.Plain(0, 200, 0);
        using var g = Offline(SkinPrefs(body: Site + "body.png"), pictures);
        g.Step();
        var skin = g.Own().Skin();

        // The template's shirt picture material is shared by the arms; only the body's own copy changed.
        Assert.Same(skin.body, PictureOf(skin.bodymat));
        Assert.Same(AvatarSkinTextures.Shirt, PictureOf(skin.leftarmmat));
        // A template built in the same world after the change would show the body picture if the
        // shared material had been altered instead of the renderer's own.
        var fresh = AvatarTemplate.Build(g.World).GetComponent<ChangeSkin>()!;
        Assert.Same(AvatarSkinTextures.Shirt, PictureOf(fresh.bodymat));
    }

    /// <summary>
    /// How the body request ends, and the word that the log line must then contain.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "not served", "failed" },
        { "refused", "refused" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_picture_that_is_refused_or_fails_leaves_the_template_picture_and_writes_one_line(string how, string outcome)
    {
        var pictures = new ScriptedPictures();
        using var g = Offline(SkinPrefs(body: Site + "body.png", legs: Site + "legs.png"), pictures);
        // Serving the legs this late is early enough, since they are only asked for once the body
        // request has ended.
        pictures.Served[Site + "legs.png"] = ScriptedPictures.Plain(1, 2, 3);
        var first = pictures.Pending[0];
        // The test ends this request by hand, so it is taken off the list to leave the later
        // AnswerNext for the legs.
        pictures.Pending.Clear();
        if (how == "refused") first.Refuse("a private-network host");
        else first.Fail("not served");
        // A failed picture must not stop the queue: in this frame the game moves on and asks for
        // the legs.
        g.Step();
        pictures.AnswerNext();
        g.Step();
        var skin = g.Own().Skin();

        Assert.Null(skin.body);
        Assert.Same(AvatarSkinTextures.Shirt, PictureOf(skin.bodymat));
        Assert.NotNull(skin.legs);
        var line = Assert.Single(g.Log, l => l.StartsWith("Skin body picture"));
        Assert.Contains(outcome, line);
        Assert.Contains(Site + "body.png", line);
    }

    [Fact]
    public void A_body_picture_on_a_head_with_fewer_than_three_slots_is_skipped_without_an_exception()
    {
        var pictures = new ScriptedPictures();
        pictures.Served[Site + "body.png"] = ScriptedPictures.Plain(0, 0, 200);
        pictures.Served[Site + "head.png"] = ScriptedPictures.Plain(200, 0, 0);
        using var g = Offline(SkinPrefs(head: Site + "head.png", body: Site + "body.png"), pictures);
        var skin = g.Own().Skin();
        var face = Slots(skin.headmat)[0];
        // The head loses its neck and collar slots while the body request is still open, so they
        // are gone when that picture is applied.
        skin.headmat.GetComponent<MeshRenderer>()!.SharedMaterials = new[] { face };
        // The body is fetched before the head, so this answers the body picture and the second
        // call answers the head picture.
        pictures.AnswerNext();
        g.Step();
        pictures.AnswerNext();
        g.Step();

        Assert.Same(skin.head, PictureOf(skin.headmat));
        Assert.Single(Slots(skin.headmat));
        // The other head still gets all three.
        Assert.Same(skin.body, PictureOf(skin.headmat2, 2));
        Assert.Contains(g.Log, l => l.Contains("fewer than three material slots"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void An_owner_without_custom_skins_marks_its_hat_n_logs_once_and_fetches_nothing(int cs)
    {
        var pictures = new ScriptedPictures();
        // A head address is stored on purpose: the empty request list must come from the switch,
        // not from a lack of addresses.
        using var g = Offline(SkinPrefs(head: Site + "head.png", cs: cs), pictures);
        g.Step(5);
        var skin = g.Own().Skin();

        // The marker goes into the hat address alone. The head address stays empty although the
        // preferences hold one.
        Assert.Equal(ChangeSkin.NoSkins, skin.haturl);
        Assert.Equal("", skin.headurl);
        Assert.Empty(pictures.Requests);
        Assert.Equal(1, g.Log.Count(l => l == ChangeSkin.NewSkinLine));
    }

    [Fact]
    public void The_pictures_are_released_with_the_avatar_copy()
    {
        var pictures = new ScriptedPictures { AnswerAtOnce = true };
        pictures.Served[Site + "hat.png"] = ScriptedPictures.Plain(9, 9, 9);
        pictures.Served[Site + "legs.png"] = ScriptedPictures.Plain(9, 9, 9);
        using var g = Offline(SkinPrefs(hat: Site + "hat.png", legs: Site + "legs.png"), pictures);
        g.Step(2);
        var skin = g.Own().Skin();
        // The textures are kept in a local because they have to be inspected after the avatar is
        // gone.
        var worn = new[] { skin.hat!, skin.legs! };
        Assert.All(worn, t => Assert.False(t.IsReleased));

        g.World.Destroy(g.Own());
        g.Step();

        Assert.All(worn, t => Assert.True(t.IsReleased));
        // The shirt belongs to the template and is shared between avatars, so it must outlive any
        // one of them.
        Assert.False(AvatarSkinTextures.Shirt.IsReleased);
    }
}
