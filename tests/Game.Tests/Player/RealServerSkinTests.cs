/*
 * Runs two games against a room server in its own process and follows Ann's skin addresses from
 * her preferences to Bea's copy of her. The server is started first, because its port goes into
 * each transport. Preferences and picture sources are set in the callback given to
 * EnterWithAvatar, and the match is then stepped until Bea's copy shows the result. Each test ends
 * by searching the server's output for rejected messages.
 */
using Wobblepot.Tests.Shared;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Player;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Network.Udp;

namespace Wobblepot.Game.Tests.Player;

/// <summary>
/// Skin addresses through the real room server (a child process, real UDP on loopback): the
/// server takes them in the avatar's stream, a remote copy dresses from them, and an address as
/// long as a stream text may be arrives whole.
/// </summary>
public class RealServerSkinTests
{
    private const string Head = "http://skins.example/head.png";

    [Fact]
    public void The_owners_addresses_reach_the_other_game_through_the_server_and_dress_its_copy()
    {
        const string start = "http://skins.example/";
        // The filler makes up what the start and the 4 characters of ".png" leave, so the address
        // is exactly as long as allowed. The next one gains a single character and is just over
        // the limit.
        var longest = start + new string('l', ChangeSkin.MaxSentAddressLength - start.Length - 4) + ".png";
        var tooLong = longest.Insert(start.Length, "x");
        using var server = RoomServerProcess.Start();
        // Each pass sleeps a millisecond, because the server answers in real time from another
        // process. Declared after the server, the match is also disposed before it.
        using var match = new OnlineMatch(() => new UdpRoomTransport("127.0.0.1", server.Port), () => Thread.Sleep(1));
        ScriptedPictures? guestPictures = null;
        match.EnterWithAvatar("Ann", g =>
        {
            g.Prefs.SetInt(PreferenceKeys.CustomSkin, ChangeSkin.CustomSkinsOn);
            g.Prefs.SetString(PreferenceKeys.HeadUrl, Head);
            g.Prefs.SetString(PreferenceKeys.LegsUrl, longest);
            g.Prefs.SetString(PreferenceKeys.ArmsUrl, tooLong);
            g.World.Pictures = new ScriptedPictures { AnswerAtOnce = true };
        });
        var bea = match.EnterWithAvatar("Bea", g =>
        {
            guestPictures = new ScriptedPictures { AnswerAtOnce = true };
            // Only the head has a picture to serve. The legs address is still asked for, but
            // nothing is set up to answer it.
            guestPictures.Served[Head] = ScriptedPictures.Plain(240, 200, 10);
            g.World.Pictures = guestPictures;
        });
        // The picture can be fetched only once the address is there, so waiting for it covers the
        // whole way from Ann's preferences to the dressed copy.
        match.StepUntil(() => bea.Remotes().Count == 1 && bea.Remotes()[0].Skin().head is not null, "Bea's copy of Ann to wear her head picture");

        var copy = bea.Remotes()[0].Skin();
        Assert.Equal(longest, copy.legsurl);
        // The address that is one character too long is dropped whole rather than cut, and the
        // others are unaffected.
        Assert.Equal("", copy.armsurl);
        // Bea's game asks once for each address that arrived, head before legs, and not for the
        // dropped one.
        Assert.Equal(new[] { Head, longest }, guestPictures!.Addresses);
        // Wearing a head picture swaps the plain head for the skinnable one.
        Assert.False(copy.hdHead.ActiveSelf);
        Assert.True(copy.headmat2.ActiveSelf);
        Assert.DoesNotContain(server.Lines, l => l.Contains("reject", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void Five_long_addresses_outgrow_one_datagram_and_still_reach_the_other_game_with_the_poses()
    {
        // Five addresses of 250 characters make every update of the avatar about 1.3 KB.
        string Long(string part) => "http://skins.example/" + new string(part[0], 250 - 25) + ".png";
        using var server = RoomServerProcess.Start();
        using var match = new OnlineMatch(() => new UdpRoomTransport("127.0.0.1", server.Port), () => Thread.Sleep(1));
        match.EnterWithAvatar("Ann", g =>
        {
            g.Prefs.SetInt(PreferenceKeys.CustomSkin, ChangeSkin.CustomSkinsOn);
            // Each address has 21 characters of start, 225 of filler and 4 of ending, 250 in all.
            foreach (var key in new[] { PreferenceKeys.HatUrl, PreferenceKeys.HeadUrl, PreferenceKeys.BodyUrl, PreferenceKeys.ArmsUrl, PreferenceKeys.LegsUrl })
                g.Prefs.SetString(key, Long(key));
            g.World.Pictures = new ScriptedPictures { AnswerAtOnce = true };
        });
        var bea = match.EnterWithAvatar("Bea", g => g.World.Pictures = new ScriptedPictures { AnswerAtOnce = true });
        match.StepUntil(() => bea.Remotes().Count == 1 && bea.Remotes()[0].Skin().legsurl.Length > 0, "Bea's copy of Ann to get her addresses");

        var copy = bea.Remotes()[0].Skin();
        Assert.Equal(Long(PreferenceKeys.HatUrl), copy.haturl);
        Assert.Equal(Long(PreferenceKeys.LegsUrl), copy.legsurl);
        // The poses ride the same updates: Ann walking shows on Bea's copy.
        var ann = match.Clients[0];
        var target = ann.Own().Transform.Position + new System.Numerics.Vector3(3, 0, 0);
        ann.Own().Transform.Position = target;
        // The move is 3 units long, so coming within half a unit means that Bea's copy has really
        // followed.
        match.StepUntil(() => System.Numerics.Vector3.Distance(bea.Remotes()[0].Transform.Position, target) < 0.5f, "Bea's copy to follow Ann");
        Assert.DoesNotContain(server.Lines, l => l.Contains("reject", StringComparison.OrdinalIgnoreCase));
    }
}
