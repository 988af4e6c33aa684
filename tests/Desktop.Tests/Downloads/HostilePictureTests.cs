/*
 * Feeds PNG and JPEG byte arrays to PictureDecoder.Decode, which reports through the
 * PictureDownload passed in. One theory takes damaged, oversized or bomb-like pictures and expects
 * a given problem, a reason and little allocation; the other takes sound pictures and checks the
 * size and colour that come out. Hostile rows carry a name that Build turns into bytes, with the
 * PNG and JPEG writers below doing the work.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Wobblepot.Desktop.Downloads;
using Wobblepot.Desktop.Tests.Support;
using Wobblepot.Platform.Downloads;

namespace Wobblepot.Desktop.Tests.Downloads;

/// <summary>
/// Pictures made to hurt whoever decodes them, built here: each is turned away by the guards
/// in front of the decoder, after a few megabytes of work at most, and honest pictures still load.
/// </summary>
public class HostilePictureTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>
    /// Far below the 256 MB a PNG bomb inflates to, so a decoder that unpacked the whole stream
    /// into memory would go over it.
    /// </summary>
    private const long MemoryBudget = 64L * 1024 * 1024;

    /// <summary>
    /// The first string is the key Build switches on, so a row and its arm must match letter for
    /// letter. The last is a piece of the expected Reason.
    /// </summary>
    public static TheoryData<string, DownloadProblem, string> Hostile => new()
    {
        { "six-byte JPEG", DownloadProblem.BrokenPicture, "ends inside a segment" },
        { "PNG bomb, 1024 x 1024 header", DownloadProblem.BrokenPicture, "larger than its size" },
        { "PNG bomb, 16 x 16 header", DownloadProblem.BrokenPicture, "larger than its size" },
        { "progressive JPEG of 135,000 scans", DownloadProblem.BrokenPicture, "more than 32 scans" },
        { "JPEG cut off inside its scan", DownloadProblem.BrokenPicture, "ends inside a scan" },
        { "PNG cut off inside a chunk", DownloadProblem.BrokenPicture, "ends inside a chunk" },
        { "JPEG whose frame says 60000 x 60000", DownloadProblem.TooManyPixels, "larger than 1024x1024" },
        { "PNG with no image data", DownloadProblem.BrokenPicture, "ends early" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_picture_is_refused_within_the_memory_budget(string picture, DownloadProblem problem, string reason)
    {
        // Built before the counter is read, so that packing a bomb does not count against the
        // budget.
        var bytes = Build(picture);
        var download = new PictureDownload("http://example.test/x.png");

        // Counts bytes allocated on this thread, even if collected since, so work Decode did on
        // another thread would not show.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        PictureDecoder.Decode(bytes, new PictureLimits(), download);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // For the record only (timings belong to the bench): what turning it away took here.
        output.WriteLine($"{picture}: {bytes.Length} bytes, turned away in {clock.Elapsed.TotalMilliseconds:0.0} ms, {allocated / 1024} KB allocated");

        // Nothing is awaited first: Decode has to finish the download before it returns.
        Assert.True(download.IsDone);
        Assert.NotEqual(DownloadOutcome.Loaded, download.Outcome);
        Assert.Equal(problem, download.Problem);
        Assert.Contains(reason, download.Reason);
        Assert.True(allocated < MemoryBudget, $"{allocated / 1024 / 1024} MB allocated");
    }

    public static TheoryData<string, int, int> Honest => new()
    {
        { "PNG", 300, 200 },
        { "JPEG", 300, 200 },
        { "small PNG", 40, 30 },
        { "interlaced PNG", 13, 7 },
    };

    [Theory]
    [MemberData(nameof(Honest))]
    public void An_honest_picture_loads_in_its_colour_and_a_large_one_is_kept_at_the_kept_side(string kind, int width, int height)
    {
        var bytes = kind switch
        {
            "JPEG" => TestPictures.Jpeg(width, height),
            "interlaced PNG" => InterlacedPng(width, height, 200, 40, 40),
            _ => TestPictures.Png(width, height),
        };
        var download = new PictureDownload("http://example.test/x");

        PictureDecoder.Decode(bytes, new PictureLimits { KeptSide = 256 }, download);

        Assert.Equal(DownloadOutcome.Loaded, download.Outcome);
        var p = download.Picture!;
        // The longer side over 256, rounded up: 300 gives 555 / 256 = 2, so 300 x 200 comes out as
        // 150 x 100, while 40 and 13 give 1 and keep their size.
        var factor = (Math.Max(width, height) + 255) / 256;
        Assert.Equal(((width + factor - 1) / factor, (height + factor - 1) / factor), (p.Width, p.Height));
        // The first pixel stands for the whole picture. The PNGs are red and the JPEG green, with
        // wide margins because JPEG is lossy.
        var (r, g) = (p.Rgba[0], p.Rgba[1]);
        if (kind == "JPEG") Assert.True(g > 150 && r < 90, $"JPEG pixel {r},{g}");
        else Assert.True(r > 150 && g < 90, $"PNG pixel {r},{g}");
    }

    /// <summary>
    /// Cuts are counted from the end: a PNG closes with a 12-byte IEND chunk, so dropping 20 bytes
    /// also takes 8 from the chunk before it. The 16 x 16 bomb needs just 16 rows of 65 bytes, 1040
    /// in all, out of its 256 MB.
    /// </summary>
    private static byte[] Build(string picture) => picture switch
    {
        "six-byte JPEG" => [0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10],
        "PNG bomb, 1024 x 1024 header" => Png(1024, 1024, Zeros),
        "PNG bomb, 16 x 16 header" => Png(16, 16, Zeros),
        "progressive JPEG of 135,000 scans" => ScanBomb(135_000),
        "JPEG cut off inside its scan" => TestPictures.Jpeg(64, 64)[..^40],
        "PNG cut off inside a chunk" => TestPictures.Png(64, 64)[..^20],
        "JPEG whose frame says 60000 x 60000" => HugeFrame(),
        "PNG with no image data" => Png(16, 16, Deflate(Array.Empty<byte>())),
        _ => throw new ArgumentException(picture),
    };

    // 256 MB of zeros in about 260 KB: a 1024 x 1024 picture needs 4 MB of them.
    private static readonly Lazy<byte[]> ZerosLazy = new(() =>
    {
        var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var zero = new byte[1 << 20];
            for (var i = 0; i < 256; i++) z.Write(zero);
        }
        // Read after the using block, because disposing the ZLibStream is what writes the end of
        // the packed data.
        return packed.ToArray();
    });

    private static byte[] Zeros => ZerosLazy.Value;

    private static byte[] Deflate(byte[] raw)
    {
        var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);
        return packed.ToArray();
    }

    /// <summary>An 8-bit RGBA PNG with <paramref name="data"/> as its one image-data chunk.</summary>
    private static byte[] Png(int width, int height, byte[] data, byte interlace = 0)
    {
        var file = new MemoryStream();
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // Width fills bytes 0 to 3, height 4 to 7, then bit depth 8 and colour type 6 (RGBA).
        // Bytes 10 and 11 stay 0, the standard compression and filter methods.
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)height);
        header[8] = 8;
        header[9] = 6;
        header[12] = interlace;
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", data);
        Chunk(file, "IEND", Array.Empty<byte>());
        return file.ToArray();
    }

    // The decoder does not check chunk sums, and neither do these pictures.
    private static void Chunk(MemoryStream file, string type, byte[] body)
    {
        // The length counts the body alone, not the type or the sum.
        var word = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)body.Length);
        file.Write(word);
        file.Write(System.Text.Encoding.ASCII.GetBytes(type));
        file.Write(body);
        // Four zero bytes hold the sum's place, so the next chunk starts where a reader looks for
        // it.
        file.Write(new byte[4]);
    }

    /// <summary>An Adam7-interlaced PNG of one colour: seven small pictures one after the other.</summary>
    private static byte[] InterlacedPng(int width, int height, byte r, byte g, byte b)
    {
        int[] x0 = [0, 4, 0, 2, 0, 1, 0], y0 = [0, 0, 4, 0, 2, 0, 1], dx = [8, 8, 4, 4, 2, 2, 1], dy = [8, 8, 8, 4, 4, 2, 2];
        var raw = new MemoryStream();
        for (var p = 0; p < 7; p++)
        {
            // Pixels of this pass, rounded up: for 13 x 7 the first pass has 20 / 8 = 2 columns
            // and 14 / 8 = 1 row.
            var w = (width - x0[p] + dx[p] - 1) / dx[p];
            var h = (height - y0[p] + dy[p] - 1) / dy[p];
            // An empty pass has no rows at all, not even filter bytes. A picture 1 wide has (1 - 4
            // + 7) / 8 = 0 columns in the second pass.
            if (w <= 0 || h <= 0) continue;
            for (var y = 0; y < h; y++)
            {
                // Each row opens with its filter type; 0 means the bytes are stored as they are.
                raw.WriteByte(0);
                for (var x = 0; x < w; x++) raw.Write([r, g, b, 255]);
            }
        }
        return Png(width, height, Deflate(raw.ToArray()), interlace: 1);
    }

    /// <summary>A 16 x 16 grey progressive JPEG head followed by <paramref name="scans"/> tiny scans.</summary>
    private static byte[] ScanBomb(int scans)
    {
        var f = new MemoryStream();
        f.Write([0xFF, 0xD8]);
        f.Write([0xFF, 0xDB, 0x00, 0x43, 0x00]); f.Write(Enumerable.Repeat((byte)1, 64).ToArray());
        f.Write([0xFF, 0xC2, 0x00, 0x0B, 0x08, 0x00, 0x10, 0x00, 0x10, 0x01, 0x01, 0x11, 0x00]);
        f.Write([0xFF, 0xC4, 0x00, 0x14, 0x00, 0x01]); f.Write(new byte[15]); f.Write([0x00]);
        // Each scan is 11 bytes, so 135,000 of them take 1,485,000 bytes, yet each could cost a
        // decoder another pass over the picture.
        for (var i = 0; i < scans; i++)
            f.Write([0xFF, 0xDA, 0x00, 0x08, 0x01, 0x01, 0x00, 0x00, 0x00, 0x00, 0x00]);
        f.Write([0xFF, 0xD9]);
        return f.ToArray();
    }

    private static byte[] HugeFrame()
    {
        var f = new MemoryStream();
        f.Write([0xFF, 0xD8]);
        // 0xEA60 is 60000, once for each side. No scan follows, so the refusal has to come from
        // the frame header alone.
        f.Write([0xFF, 0xC0, 0x00, 0x0B, 0x08, 0xEA, 0x60, 0xEA, 0x60, 0x01, 0x01, 0x11, 0x00]);
        f.Write([0xFF, 0xD9]);
        return f.ToArray();
    }
}
