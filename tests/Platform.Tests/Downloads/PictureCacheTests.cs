/*
 * Checks when the picture cache hands back an earlier download and when it asks the downloader
 * behind it for a new one. A test puts the cache in front of a recording fake, requests pictures
 * by address and finishes the downloads by hand. The outcome shows in whether the same object
 * comes back and in how many the fake has made.
 */
using Wobblepot.Platform.Downloads;

namespace Wobblepot.Platform.Tests.Downloads;

public class PictureCacheTests
{
    /// <summary>Counts what reaches it; each download stays pending until the test finishes it.</summary>
    private sealed class Behind : IPictureDownloader
    {
        public List<PictureDownload> Made { get; } = new();

        public PictureDownload Download(PictureRequest request)
        {
            var d = new PictureDownload(request.Address);
            Made.Add(d);
            return d;
        }
    }

    /// <summary>
    /// Four bytes per pixel: a side of 4 makes 64 bytes, a side of 64 makes 16,384.
    /// </summary>
    private static DownloadedPicture Picture(int side) => new(side, side, new byte[side * side * 4]);
    private static PictureRequest Other(string address, bool allowLocal = false) => new(address, FromOtherPlayer: true, allowLocal);

    [Fact]
    public void A_running_or_loaded_download_is_shared_by_address()
    {
        var behind = new Behind();
        var cache = new PictureCache(behind);

        var first = cache.Download(Other("a.png"));
        var second = cache.Download(Other("a.png"));
        // Loading here covers both states: the second request met a pending download, the third
        // meets a loaded one.
        first.Load(Picture(2));
        var third = cache.Download(Other("a.png"));

        Assert.Same(first, second);
        Assert.Same(first, third);
        Assert.Single(behind.Made);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Refusals_and_failures_are_not_kept_so_the_next_copy_tries_again(bool refused)
    {
        var behind = new Behind();
        var cache = new PictureCache(behind);
        var first = cache.Download(Other("a.png"));
        if (refused) first.Refuse("too large");
        else first.Fail("no answer");

        var again = cache.Download(Other("a.png"));

        Assert.NotSame(first, again);
        Assert.Equal(2, behind.Made.Count);
    }

    [Fact]
    public void A_picture_fetched_with_local_hosts_allowed_is_not_handed_to_a_request_that_forbids_them()
    {
        var behind = new Behind();
        var cache = new PictureCache(behind);
        cache.Download(Other("http://127.0.0.1/a.png", allowLocal: true)).Load(Picture(2));

        // A lookup by address alone would return the loaded picture and leave the count at 1.
        cache.Download(Other("http://127.0.0.1/a.png"));

        Assert.Equal(2, behind.Made.Count);
    }

    [Fact]
    public void Beyond_its_budget_the_cache_drops_the_oldest_pictures()
    {
        var behind = new Behind();
        // Room for two 4 x 4 pictures (64 bytes each).
        var cache = new PictureCache(behind, budget: 128);
        foreach (var name in new[] { "a", "b", "c" }) cache.Download(Other(name)).Load(Picture(4));
        cache.Download(Other("d"));

        // The three loaded pictures came to 192 bytes, 64 over the budget. "a" went first, so "c"
        // is still shared and only "a" needs a fifth download.
        cache.Download(Other("c"));
        Assert.Equal(4, behind.Made.Count);
        cache.Download(Other("a"));
        Assert.Equal(5, behind.Made.Count);
    }

    [Fact]
    public void Pictures_that_finish_after_they_were_stored_still_count_against_the_budget()
    {
        var behind = new Behind();
        var cache = new PictureCache(behind, budget: 8 * 64 * 64 * 4);
        // Thirty avatars in five pictures each, every download still running when the next one starts.
        var running = Enumerable.Range(0, 150).Select(i => cache.Download(Other($"http://example.test/{i}.png"))).ToList();
        // Sizes become known only now, with all 150 requested: 2,457,600 bytes against a budget of
        // 131,072, room for eight.
        foreach (var d in running) d.Load(Picture(64));

        // The next avatar asks for one it already has.
        Assert.Same(running[^1], cache.Download(Other("http://example.test/149.png")));

        Assert.True(cache.HeldBytes <= 8 * 64 * 64 * 4, $"{cache.HeldBytes} bytes kept");
        // An emptied cache would meet the limit too, so something must remain.
        Assert.True(cache.HeldBytes > 0);
    }
}
