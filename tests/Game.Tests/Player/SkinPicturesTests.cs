/*
 * Checks that SkinPictures.ForLog makes a skin address fit for one log line, with a question mark
 * for each control character and a shortened end for long text.
 */
using Wobblepot.Game.Player;

namespace Wobblepot.Game.Tests.Player;

public class SkinPicturesTests
{
    [Theory]
    [InlineData("http://skins.example/a.png", "http://skins.example/a.png")]
    // Another player's address cannot break the log into lines of its own.
    [InlineData("http://x/a.png\nNewSKIN", "http://x/a.png?NewSKIN")]
    [InlineData("http://x/\r\u0007a.png", "http://x/??a.png")]
    public void Addresses_reach_the_log_on_one_line(string address, string logged) =>
        Assert.Equal(logged, SkinPictures.ForLog(address));

    [Fact]
    public void A_long_address_is_cut_short_in_the_log()
    {
        // Over 3000 characters go in, and fewer than 200 may come out.
        var logged = SkinPictures.ForLog("http://x/" + new string('a', 3000) + ".png");
        Assert.True(logged.Length < 200);
        Assert.EndsWith("...", logged);
    }
}
