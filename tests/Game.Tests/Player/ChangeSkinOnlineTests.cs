/*
 * Checks how skin addresses travel from an avatar's owner to its copies in other games, and what
 * those copies fetch, show and switch off. Tests enter players into one OnlineMatch through
 * EnterWithAvatar, whose callback sets preferences and scripted pictures before the map loads, and
 * then step or settle the match so that updates arrive. Remotes gives a game's copies of the other
 * avatars, Own its own avatar, and the ChangeSkin on each holds the received addresses and the
 * meshes in use. Since pictures are scripted, the recorded requests show exactly what was asked
 * for and on whose behalf.
 */
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Match;
using Wobblepot.Game.Player;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Game.Tests.Player;

/// <summary>Skins between games in one room: what the owner sends, and what the remote copies fetch and show.</summary>
public class ChangeSkinOnlineTests
{
    private const string Head = "http://skins.example/head.png";
    private const string Body = "http://skins.example/body.jpg";

    /// <summary>
    /// Writes the skin preferences the avatar starts from, so it has to be called in the callback
    /// that runs before the map. Parts left out become empty addresses; passing 0 for cs turns
    /// custom skins off even when addresses are stored.
    /// </summary>
    private static void WearSkin(GameWorld g, string head = "", string body = "", int cs = ChangeSkin.CustomSkinsOn)
    {
        g.Prefs.SetInt(PreferenceKeys.CustomSkin, cs);
        g.Prefs.SetString(PreferenceKeys.HeadUrl, head);
        g.Prefs.SetString(PreferenceKeys.BodyUrl, body);
    }

    /// <summary>
    /// Replaces the world's picture source with one that knows only the two addresses above and
    /// answers at once, and returns it so that a test can examine the requests.
    /// </summary>
    private static ScriptedPictures Pictures(GameWorld g)
    {
        var p = new ScriptedPictures { AnswerAtOnce = true };
        p.Served[Head] = ScriptedPictures.Plain(250, 0, 0);
        p.Served[Body] = ScriptedPictures.Plain(0, 0, 250);
        g.World.Pictures = p;
        return p;
    }

    [Fact]
    public void A_remote_copy_fetches_the_owners_pictures_as_another_players_and_swaps_to_the_skinnable_head()
    {
        using var match = new OnlineMatch();
        ScriptedPictures? hostPictures = null, guestPictures = null;
        var host = match.EnterWithAvatar("Host", g => { WearSkin(g, Head, Body); hostPictures = Pictures(g); });
        var guest = match.EnterWithAvatar("Guest", g => guestPictures = Pictures(g));
        match.Settle();

        var remote = Assert.Single(guest.Remotes()).Skin();
        // The guest stored no skin of its own, so these two requests come from its copy of the
        // host; the body is asked for before the head.
        Assert.Equal(new[] { Body, Head }, guestPictures!.Addresses);
        Assert.All(guestPictures.Requests, r => Assert.True(r.FromOtherPlayer));
        Assert.All(hostPictures!.Requests, r => Assert.False(r.FromOtherPlayer));
        Assert.False(remote.hdHead.ActiveSelf);
        Assert.True(remote.headmat2.ActiveSelf);
        Assert.True(remote.hatmat2.ActiveSelf);
        // On the skinnable head, material slot 0 carries the head picture and slot 1 the body
        // picture.
        Assert.Same(remote.head, remote.headmat2.GetComponent<MeshRenderer>()!.SharedMaterials[0]!.Texture);
        Assert.Same(remote.body, remote.headmat2.GetComponent<MeshRenderer>()!.SharedMaterials[1]!.Texture);

        // The owner copy never swaps heads; a remote copy without a head address keeps the round one.
        var own = host.Own().Skin();
        Assert.False(own.headmat2.ActiveSelf);
        Assert.False(own.hatmat2.ActiveSelf);
        var plain = Assert.Single(host.Remotes()).Skin();
        Assert.True(plain.hdHead.ActiveSelf);
        Assert.False(plain.headmat2.ActiveSelf);
    }

    [Fact]
    public void An_owner_without_skins_sends_n_and_its_remote_copies_log_the_start_and_fetch_nothing()
    {
        using var match = new OnlineMatch();
        match.EnterWithAvatar("Host", g => { WearSkin(g, Head, cs: 0); Pictures(g); });
        ScriptedPictures? guestPictures = null;
        var guest = match.EnterWithAvatar("Guest", g => guestPictures = Pictures(g));
        match.Settle();

        var remote = Assert.Single(guest.Remotes()).Skin();
        // The host has a head address stored but skins switched off, so the marker goes out in the
        // hat field and the other four fields are empty, the stored head included.
        Assert.Equal(new[] { ChangeSkin.NoSkins, "", "", "", "" }, new[] { remote.haturl, remote.headurl, remote.bodyurl, remote.armsurl, remote.legsurl });
        Assert.True(remote.haschanged);
        Assert.Empty(guestPictures!.Requests);
        Assert.True(remote.hdHead.ActiveSelf);
        // The guest's own start and its copy of the host's.
        Assert.Equal(2, guest.Log.Count(l => l == ChangeSkin.NewSkinLine));
    }

    [Theory]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void A_remote_avatar_arriving_among_seven_player_objects_has_its_torch_off(int extraPlayers, bool torchOn)
    {
        using var match = new OnlineMatch();
        var host = match.EnterWithAvatar("Host", g => { WearSkin(g, cs: 0); Pictures(g); });
        var guest = match.EnterWithAvatar("Guest", g =>
        {
            Pictures(g);
            // Counted with the guest's own avatar and the arriving one: 6, or 7.
            g.World.Scenes.SceneLoaded += _ =>
            {
                // Plain tagged objects are enough because the crowd is counted by tag. They are
                // added as the scene loads, so they already stand there when the host's copy
                // arrives.
                for (var i = 0; i < extraPlayers; i++) g.World.CreateObject("Bystander " + i).Tag = GameTags.Player;
            };
        });
        match.Settle();

        var remote = Assert.Single(guest.Remotes()).Skin();
        Assert.Equal(torchOn, remote.spotLight.ActiveSelf);
    }

    [Fact]
    public void The_owners_own_torch_stays_whatever_the_crowd()
    {
        var pictures = new ScriptedPictures();
        // At night the torch is out, so only the skin could put it away.
        var night = new Wobblepot.Platform.Preferences.MemoryPreferenceStore();
        night.SetInt(PreferenceKeys.MapId, 2);
        using var g = AvatarPlay.Offline(prefs: night, beforeMap: w =>
        {
            w.World.Pictures = pictures;
            w.World.Scenes.SceneLoaded += _ =>
            {
                for (var i = 0; i < 8; i++) w.World.CreateObject("Bystander " + i).Tag = GameTags.Player;
            };
        });
        var skin = g.Own().Skin();
        // A few more frames pass so that a late switch-off would be noticed.
        g.Step(3);
        Assert.True(skin.spotLight.ActiveSelf);
        // Eight bystanders and the avatar make 9, which must lie above the limit for the torch
        // check to mean anything.
        Assert.True(g.World.CountActiveWithTag(GameTags.Player) > ChangeSkin.TorchesUpTo);
    }

    [Fact]
    public void The_addresses_travel_for_a_while_after_they_change_or_a_player_enters_and_not_in_every_update()
    {
        using var match = new OnlineMatch();
        var host = match.EnterWithAvatar("Host", g => { WearSkin(g, Head); Pictures(g); });
        var guest = match.EnterWithAvatar("Guest", g => Pictures(g));
        // Runs past the period of repeated sending, with 30 frames to spare, so that the updates
        // that follow should no longer carry addresses.
        match.Step(ChangeSkin.AddressRepeats * 6 + 30);

        // A mark on the guest's copy: an update carrying the addresses would write over it.
        var copy = Assert.Single(guest.Remotes()).Skin();
        Assert.Equal(Head, copy.headurl);
        copy.legsurl = "kept";
        match.Step(60);
        Assert.Equal("kept", copy.legsurl);

        // A change on the owner goes out.
        host.Own().Skin().armsurl = "http://skins.example/arms.png";
        match.Step(15);
        Assert.Equal("http://skins.example/arms.png", copy.armsurl);
        // The addresses travel together: the new arms address brings the owner's empty legs
        // address along, which wipes the mark.
        Assert.Equal("", copy.legsurl);

        match.Step(ChangeSkin.AddressRepeats * 6 + 30);
        copy.legsurl = "kept";
        match.Step(60);
        Assert.Equal("kept", copy.legsurl);
        // A newcomer makes the owner send them again, to everyone.
        var third = match.EnterWithAvatar("Third", g => Pictures(g));
        match.Settle();
        // The guest was already in the room, yet its mark is gone, which shows that the renewed
        // sending is not aimed at the newcomer alone.
        Assert.Equal("", copy.legsurl);
        Assert.Contains(third.Remotes(), r => r.Skin().headurl == Head);
    }

    [Fact]
    public void A_player_who_wants_no_skins_from_others_fetches_none_and_keeps_the_round_heads()
    {
        using var match = new OnlineMatch();
        match.EnterWithAvatar("Host", g => { WearSkin(g, Head, Body); Pictures(g); });
        ScriptedPictures? guestPictures = null;
        var guest = match.EnterWithAvatar("Guest", g =>
        {
            guestPictures = Pictures(g);
            g.Prefs.SetInt(PreferenceKeys.IgnoreOtherSkins, 1);
        });
        match.Settle();

        var remote = Assert.Single(guest.Remotes()).Skin();
        // The address still arrives; the preference stops the fetching, not the sending.
        Assert.Equal(Head, remote.headurl);
        Assert.Empty(guestPictures!.Requests);
        Assert.True(remote.hdHead.ActiveSelf);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_local_hosts_setting_goes_with_every_request_of_another_players_pictures(int setting, bool allowed)
    {
        using var match = new OnlineMatch();
        // Only a head address is worn, so the guest makes exactly one request and Single can pick
        // it out.
        match.EnterWithAvatar("Host", g => { WearSkin(g, Head); Pictures(g); });
        ScriptedPictures? guestPictures = null;
        match.EnterWithAvatar("Guest", g =>
        {
            guestPictures = Pictures(g);
            g.Prefs.SetInt(PreferenceKeys.SkinsFromLocalHosts, setting);
        });
        match.Settle();

        var request = Assert.Single(guestPictures!.Requests);
        Assert.Equal(allowed, request.LocalHostsAllowed);
    }

    /// <summary>
    /// The longest permitted length still goes through; one character more and the address is
    /// replaced by an empty text rather than cut short.
    /// </summary>
    [Theory]
    [InlineData(ChangeSkin.MaxSentAddressLength, true)]
    [InlineData(ChangeSkin.MaxSentAddressLength + 1, false)]
    public void An_address_too_long_for_a_stream_text_goes_to_the_others_as_empty(int length, bool sent)
    {
        const string start = "http://skins.example/";
        // The filler makes up the exact length. For a length of 100, the 21 characters of the
        // start and 4 of the ending leave 75 for the middle.
        var address = start + new string('b', length - start.Length - 4) + ".png";
        using var match = new OnlineMatch();
        match.EnterWithAvatar("Host", g => { WearSkin(g, head: Head, body: address); Pictures(g); });
        var guest = match.EnterWithAvatar("Guest", g => Pictures(g));
        match.Settle();

        var copy = Assert.Single(guest.Remotes()).Skin();
        Assert.Equal(sent ? address : "", copy.bodyurl);
        // The rest of the skin, and the pose, still arrive.
        Assert.Equal(Head, copy.headurl);
    }
}
