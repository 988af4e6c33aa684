/*
 * Drives HttpPictureDownloader over real HTTP against a LoopbackHttpServer. Each test starts its
 * own server, puts answers on it, builds a downloader whose resolver knows just two names, and
 * fetches an address made with the server's port. It then checks the download's Outcome and
 * Reason, and where a refusal must come before any traffic, that server.Requests is empty. The
 * last test puts a PictureCache in front of the downloader.
 */
using System.Net;
using Wobblepot.Desktop.Downloads;
using Wobblepot.Desktop.Tests.Support;
using Wobblepot.Platform.Downloads;
using Answer = Wobblepot.Desktop.Tests.Support.LoopbackHttpServer.Answer;

namespace Wobblepot.Desktop.Tests.Downloads;

/// <summary>The download rules, against a server on loopback that the test starts and stops.</summary>
public class HttpPictureDownloaderTests
{
    /// <summary>
    /// A name the test's resolver sends to loopback, like a public name pointed at this machine.
    /// The resolver knows no other name, so nothing here reaches beyond loopback.
    /// </summary>
    private const string RebindName = "skins.test";

    /// <summary>
    /// Caps the test's own wait, so a download that never finishes ends in a TimeoutException and
    /// not a hung run. It must stay well above the time limits the tests set.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Any name but the two listed resolves to an empty list, so a test that needs another host
    /// name has to add it here.
    /// </summary>
    private static HttpPictureDownloader Downloader(LoopbackHttpServer server, PictureLimits? limits = null) =>
        new(limits, resolveHost: (host, _) => Task.FromResult(host is RebindName or "localhost" ? new[] { IPAddress.Loopback } : Array.Empty<IPAddress>()));

    /// <summary>
    /// Returns once the download has finished, whatever its outcome. The defaults describe another
    /// player's address with local hosts allowed, since the server itself is on loopback and would
    /// otherwise be refused.
    /// </summary>
    private static async Task<PictureDownload> Fetch(HttpPictureDownloader d, string address, bool fromOther = true, bool allowLocal = true)
    {
        var download = d.Download(new PictureRequest(address, fromOther, allowLocal));
        await download.Finished.WaitAsync(Bound);
        return download;
    }

    /// <summary>
    /// {host} stands for the server's address, since the port is not known until the test has
    /// started it. In the long row the MaxLength letters fill the limit by themselves, so the rest
    /// of the address takes it over whatever the port.
    /// </summary>
    public static TheoryData<string, string> RefusedBeforeAnyRequest => new()
    {
        { "ftp://{host}/a.png", "scheme" },
        { "file:///etc/passwd.png", "scheme" },
        { "javascript:alert('.png')", "scheme" },
        { "{host}/a.png", "not a web address" },
        { "http//{host}/a.png", "not a web address" },
        { "", "no address" },
        { "http://{host}/" + new string('a', PictureAddress.MaxLength) + ".png", "longer than 2048" },
        // Multicast and reserved hosts never hold a picture, whatever the setting.
        { "http://224.0.0.1/a.png", "multicast" },
        { "http://0.0.0.0/a.png", "reserved" },
        { "http://[ff02::1]/a.png", "multicast" },
    };

    [Theory]
    [MemberData(nameof(RefusedBeforeAnyRequest))]
    public async Task Bad_addresses_are_refused_without_a_request(string address, string why)
    {
        await using var server = new LoopbackHttpServer();
        // A good picture waits at a.png, so an address wrongly let through to this server would
        // leave a request behind.
        server.Put("a.png", Answer.Ok(TestPictures.Png(4, 4)));
        using var d = Downloader(server);

        // Local hosts are allowed here by Fetch's default, so the local-host rule cannot be what
        // refuses these addresses.
        var download = await Fetch(d, address.Replace("{host}", $"127.0.0.1:{server.Port}"));

        Assert.Equal(DownloadOutcome.Refused, download.Outcome);
        Assert.Contains(why, download.Reason);
        Assert.Empty(server.Requests);
    }

    public static TheoryData<string, bool, bool, DownloadOutcome> HostClasses => new()
    {
        // Another player's address, local hosts not allowed: loopback, private and link-local hosts are refused...
        { "127.0.0.1", true, false, DownloadOutcome.Refused },
        { "localhost", true, false, DownloadOutcome.Refused },
        { "[::1]", true, false, DownloadOutcome.Refused },
        { "10.1.2.3", true, false, DownloadOutcome.Refused },
        { "192.168.0.9", true, false, DownloadOutcome.Refused },
        { "172.20.0.1", true, false, DownloadOutcome.Refused },
        { "169.254.169.254", true, false, DownloadOutcome.Refused },
        { "[fe80::1]", true, false, DownloadOutcome.Refused },
        { "[fd00::5]", true, false, DownloadOutcome.Refused },
        { "[::ffff:127.0.0.1]", true, false, DownloadOutcome.Refused },
        // Other spellings of the loopback address.
        { "2130706433", true, false, DownloadOutcome.Refused },
        { "0x7f.0.0.1", true, false, DownloadOutcome.Refused },
        { "127.1", true, false, DownloadOutcome.Refused },
        // ...so is a name that resolves to one, checked at the moment of connecting.
        { RebindName, true, false, DownloadOutcome.Refused },
        // The setting lets them through; the player's own addresses may always reach them.
        { "127.0.0.1", true, true, DownloadOutcome.Loaded },
        { RebindName, true, true, DownloadOutcome.Loaded },
        { "127.0.0.1", false, false, DownloadOutcome.Loaded },
        { "localhost", false, false, DownloadOutcome.Loaded },
    };

    [Theory]
    [MemberData(nameof(HostClasses))]
    public async Task Hosts_on_this_machine_or_a_local_network_are_refused_for_other_players_unless_allowed(
        string host, bool fromOther, bool allowLocal, DownloadOutcome expected)
    {
        await using var server = new LoopbackHttpServer();
        server.Put("a.png", Answer.Ok(TestPictures.Png(8, 8)));
        using var d = Downloader(server);

        // The port is the live server's, so a spelling such as 127.1 would reach it if it were let
        // through.
        var download = await Fetch(d, $"http://{host}:{server.Port}/a.png", fromOther, allowLocal);

        Assert.True(expected == download.Outcome, download.ToString());
        if (expected == DownloadOutcome.Refused)
        {
            // The reason is checked too, so that a refusal under some other rule does not pass for
            // this one. For RebindName the address text looks public, and the empty request list
            // shows that the connection was stopped before anything was sent.
            Assert.Contains("local hosts are not allowed", download.Reason);
            Assert.Empty(server.Requests);
        }
        else Assert.Equal((8, 8), (download.Picture!.Width, download.Picture.Height));
    }

    /// <summary>
    /// Refused means a rule on kind, size or dimensions was broken; Failed means a bad status or a
    /// picture that would not decode. The limits are inclusive: 1024 and 2,097,152 bytes load, one
    /// more of either is refused. The broken PNG keeps 40 bytes, which is the signature and header
    /// (33) plus 7 of the next chunk, so it is recognised as a PNG and fails only later.
    /// </summary>
    public static TheoryData<string, Func<int, Answer>, DownloadOutcome, string> Responses => new()
    {
        // Content: the bytes decide the kind, not the server's word for it.
        { "png", _ => Answer.Ok(TestPictures.Png(16, 16)), DownloadOutcome.Loaded, "" },
        { "jpeg", _ => Answer.Ok(TestPictures.Jpeg(16, 8), "image/jpeg"), DownloadOutcome.Loaded, "" },
        { "png called text", _ => Answer.Ok(TestPictures.Png(4, 4), "text/html"), DownloadOutcome.Loaded, "" },
        { "gif", _ => Answer.Ok(TestPictures.Gif, "image/png"), DownloadOutcome.Refused, "not a PNG or JPEG" },
        { "html", _ => Answer.Ok("<html>.png</html>"u8.ToArray(), "text/html"), DownloadOutcome.Refused, "not a PNG or JPEG" },
        { "broken png", _ => Answer.Ok(TestPictures.Png(16, 16)[..40]), DownloadOutcome.Failed, "could not be" },
        // Dimensions.
        { "1024 square", _ => Answer.Ok(TestPictures.Png(1024, 1024)), DownloadOutcome.Loaded, "" },
        { "too wide", _ => Answer.Ok(TestPictures.Png(1025, 4)), DownloadOutcome.Refused, "1025x4" },
        { "too tall", _ => Answer.Ok(TestPictures.Png(4, 1025)), DownloadOutcome.Refused, "4x1025" },
        // Size: by the announced length, or by what actually arrives.
        { "over 2 MB", _ => Answer.Ok(Padded(TestPictures.Png(4, 4), 2 * 1024 * 1024 + 1)), DownloadOutcome.Refused, "larger than 2048 KB" },
        { "length understated", _ => new Answer(200, Padded(TestPictures.Png(4, 4), 3 * 1024 * 1024)), DownloadOutcome.Refused, "larger than 2048 KB" },
        { "just 2 MB", _ => Answer.Ok(Padded(TestPictures.Png(4, 4), 2 * 1024 * 1024)), DownloadOutcome.Loaded, "" },
        // Status.
        { "not found", _ => new Answer(404, "gone"u8.ToArray()), DownloadOutcome.Failed, "404" },
        { "server error", _ => new Answer(500, []), DownloadOutcome.Failed, "500" },
    };

    /// <summary>A picture with junk after its end, to reach a size (decoders stop at the picture's end).</summary>
    private static byte[] Padded(byte[] picture, int size)
    {
        // The tail stays zero. The size must be at least the picture's length, or CopyTo throws.
        var b = new byte[size];
        picture.CopyTo(b, 0);
        return b;
    }

    [Theory]
    [MemberData(nameof(Responses))]
    public async Task Only_png_or_jpeg_pictures_within_the_size_and_dimension_caps_load(string what, Func<int, Answer> answer, DownloadOutcome expected, string why)
    {
        await using var server = new LoopbackHttpServer();
        var address = server.Put("skin.png", answer(server.Port));
        using var d = Downloader(server);

        var download = await Fetch(d, address);

        Assert.True(expected == download.Outcome, $"{what}: {download}");
        // Rows that load have an empty text here, which any reason contains, so this checks only
        // the other rows.
        Assert.Contains(why, download.Reason);
        // A picture is present exactly when the outcome is Loaded.
        Assert.Equal(expected == DownloadOutcome.Loaded, download.Picture is not null);
    }

    [Fact]
    public async Task A_stalling_server_fails_the_download_at_the_time_cap()
    {
        await using var server = new LoopbackHttpServer();
        var address = server.Put("slow.png", Answer.Stalling);
        // 300 ms is far below the 30 s Bound, so it is the downloader's limit that ends the wait
        // and not the test's.
        using var d = Downloader(server, new PictureLimits { MaxTime = TimeSpan.FromMilliseconds(300) });

        var download = await Fetch(d, address);

        Assert.Equal(DownloadOutcome.Failed, download.Outcome);
        Assert.Contains("took longer than 0.3 s", download.Reason);
    }

    [Fact]
    public async Task A_decode_past_its_deadline_fails_the_download_and_its_worker_is_given_up_on()
    {
        await using var server = new LoopbackHttpServer();
        // The same 1024 x 1024 picture loads under the default limits in Responses, so the
        // deadline alone can make it fail here.
        var address = server.Put("big.png", Answer.Ok(TestPictures.Png(1024, 1024)));
        // No time at all for decoding: the wait gives up before the worker can finish.
        using var d = Downloader(server, new PictureLimits { MaxDecodeTime = TimeSpan.Zero });

        var download = await Fetch(d, address);

        Assert.Equal(DownloadOutcome.Failed, download.Outcome);
        Assert.Contains("decoding took longer than 0 s", download.Reason);
        // The picture itself is good, but a download that has failed must not offer one.
        Assert.Null(download.Picture);
    }

    /// <summary>
    /// The columns are number of hops, target of the last hop, outcome and reason. An empty target
    /// lets the chain end at final.png; 3 and 4 hops sit on either side of the limit.
    /// </summary>
    public static TheoryData<int, string, DownloadOutcome, string> Redirects => new()
    {
        { 1, "", DownloadOutcome.Loaded, "" },
        { 3, "", DownloadOutcome.Loaded, "" },
        { 4, "", DownloadOutcome.Refused, "more than 3 redirects" },
        // Each hop passes the same checks as the first address.
        { 1, "ftp://127.0.0.1/a.png", DownloadOutcome.Refused, "redirected: scheme" },
        { 1, "http://224.0.0.7/a.png", DownloadOutcome.Refused, "redirected: a multicast" },
    };

    [Theory]
    [MemberData(nameof(Redirects))]
    public async Task Redirects_are_followed_three_times_at_most_and_only_to_addresses_that_pass_the_checks(int hops, string lastHop, DownloadOutcome expected, string why)
    {
        await using var server = new LoopbackHttpServer();
        server.Put("final.png", Answer.Ok(TestPictures.Png(2, 2)));
        var next = "/final.png";
        // Built from the end backwards, because each hop must name the one after it. With 3 hops,
        // hop3 points to /final.png, hop2 to /hop3.png and hop1 to /hop2.png.
        for (var i = hops; i >= 1; i--)
        {
            // A given lastHop replaces the target of the final hop only; the hops before it still
            // lead there.
            var target = i == hops && lastHop != "" ? lastHop : next;
            // Odd hops answer 307 and even ones 301, so longer chains cover both kinds of
            // redirect.
            server.Put($"hop{i}.png", Answer.Redirect(target, i % 2 == 0 ? 301 : 307));
            next = $"/hop{i}.png";
        }
        using var d = Downloader(server);

        // From another player, with local hosts allowed so the loopback server is reachable, but not a private one after it.
        var download = d.Download(new PictureRequest(server.Root + "hop1.png", FromOtherPlayer: true, AllowLocalHosts: lastHop == ""));
        // These rows fetch hop1 as the player's own address, which may reach loopback without the
        // setting, so the redirect's target is what gets refused. This download takes the
        // variable's place and is the one awaited below.
        if (lastHop != "")
            download = d.Download(new PictureRequest($"http://{RebindName}:{server.Port}/hop1.png", FromOtherPlayer: false));
        await download.Finished.WaitAsync(Bound);

        Assert.True(expected == download.Outcome, download.ToString());
        Assert.Contains(why, download.Reason);
    }

    [Fact]
    public async Task Six_avatars_wearing_one_skin_fetch_it_once()
    {
        await using var server = new LoopbackHttpServer();
        var address = server.Put("shared.png", Answer.Ok(TestPictures.Png(8, 8)));
        using var d = Downloader(server);
        var cache = new PictureCache(d);

        // ToList starts all six requests before any is awaited. Without it, each later enumeration
        // would run the Select again and ask the cache anew.
        var downloads = Enumerable.Range(0, 6).Select(_ => cache.Download(new PictureRequest(address, FromOtherPlayer: true, AllowLocalHosts: true))).ToList();
        await Task.WhenAll(downloads.Select(x => x.Finished)).WaitAsync(Bound);
        // Asked for after the others have finished, so it must come back already done, which
        // IsDone checks below without a wait.
        var later = cache.Download(new PictureRequest(address, FromOtherPlayer: true, AllowLocalHosts: true));

        // Same compares references: all seven share one picture object, not equal copies.
        Assert.All(downloads.Append(later), x => Assert.Same(downloads[0].Picture, x.Picture));
        Assert.True(later.IsDone);
        Assert.Single(server.Requests);
    }
}
