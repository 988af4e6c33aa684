using System.Buffers.Binary;
using System.IO.Compression;

namespace Wobblepot.Desktop.Downloads;

/// <summary>
/// Reads a PNG's chunks and inflates its image data ourselves, stopping at the exact size its
/// header allows, then hands the decoder a rebuilt PNG of just that: a file that inflates to
/// gigabytes (a decompression bomb) is refused after a few megabytes, and what the decoder gets is
/// whole and as small as its header says.
/// </summary>
public static class PngGuard
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Null when <paramref name="rebuilt"/> holds a picture that may be decoded, else why not.</summary>
    public static PictureRefusal? Check(byte[] bytes, int maxSide, out byte[] rebuilt)
    {
        rebuilt = Array.Empty<byte>();
        var b = bytes.AsSpan();
        if (!b.StartsWith(Signature)) return PictureRefusal.Broken("not a PNG picture");
        var at = Signature.Length;
        ReadOnlySpan<byte> header = default;
        byte[]? palette = null, transparency = null;
        var data = new MemoryStream();
        var ended = false;
        while (!ended)
        {
            if (at + 12 > b.Length) return PictureRefusal.Broken("it ends inside a chunk");
            var length = BinaryPrimitives.ReadUInt32BigEndian(b[at..]);
            if (length > (uint)(b.Length - at - 12)) return PictureRefusal.Broken("it ends inside a chunk");
            var type = b.Slice(at + 4, 4);
            var body = b.Slice(at + 8, (int)length);
            at += 12 + (int)length;
            if (header.IsEmpty && !type.SequenceEqual("IHDR"u8)) return PictureRefusal.Broken("it does not start with its header");
            if (type.SequenceEqual("IHDR"u8))
            {
                if (!header.IsEmpty || body.Length != 13) return PictureRefusal.Broken("its header is broken");
                header = body;
            }
            else if (type.SequenceEqual("PLTE"u8)) palette = body.ToArray();
            else if (type.SequenceEqual("tRNS"u8)) transparency = body.ToArray();
            else if (type.SequenceEqual("IDAT"u8)) data.Write(body);
            else if (type.SequenceEqual("IEND"u8)) ended = true;
            // Other chunks say nothing about the pixels and are left out.
        }
        var width = BinaryPrimitives.ReadUInt32BigEndian(header);
        var height = BinaryPrimitives.ReadUInt32BigEndian(header[4..]);
        if (width == 0 || height == 0) return PictureRefusal.Broken("it gives no size");
        if (width > maxSide || height > maxSide) return PictureRefusal.TooLarge($"picture is {width}x{height}, larger than {maxSide}x{maxSide}");
        var depth = header[8];
        var colour = header[9];
        if (header[10] != 0 || header[11] != 0 || header[12] > 1) return PictureRefusal.Broken("its header is broken");
        if (BitsPerPixel(colour, depth) is not { } bits) return PictureRefusal.Broken("its colour form is not one PNG has");
        if (colour == 3 && palette is null) return PictureRefusal.Broken("it has no palette");
        var expected = RawSize((int)width, (int)height, bits, interlaced: header[12] == 1);

        var raw = new byte[expected];
        data.Position = 0;
        using (var inflate = new ZLibStream(data, CompressionMode.Decompress))
        {
            try
            {
                var got = 0;
                while (got < expected)
                {
                    var n = inflate.Read(raw, got, expected - got);
                    if (n == 0) return PictureRefusal.Broken("its image data ends early");
                    got += n;
                }
                // One byte more than the header allows is a decompression bomb (or a broken file): stop here.
                Span<byte> more = stackalloc byte[1];
                if (inflate.Read(more) > 0) return PictureRefusal.Broken("its image data is larger than its size");
            }
            catch (InvalidDataException)
            {
                return PictureRefusal.Broken("its image data is broken");
            }
        }
        rebuilt = Rebuild(header, palette, transparency, raw);
        return null;
    }

    private static int? BitsPerPixel(byte colour, byte depth) => (colour, depth) switch
    {
        (0, 1 or 2 or 4 or 8 or 16) => depth,
        (3, 1 or 2 or 4 or 8) => depth,
        (2, 8 or 16) => 3 * depth,
        (4, 8 or 16) => 2 * depth,
        (6, 8 or 16) => 4 * depth,
        _ => null,
    };

    // Each row is a filter byte and its pixels; an interlaced picture is seven smaller pictures in turn.
    private static int RawSize(int width, int height, int bits, bool interlaced)
    {
        if (!interlaced) return height * (1 + (width * bits + 7) / 8);
        ReadOnlySpan<int> x0 = [0, 4, 0, 2, 0, 1, 0], y0 = [0, 0, 4, 0, 2, 0, 1], dx = [8, 8, 4, 4, 2, 2, 1], dy = [8, 8, 8, 4, 4, 2, 2];
        var total = 0;
        for (var p = 0; p < 7; p++)
        {
            var w = (width - x0[p] + dx[p] - 1) / dx[p];
            var h = (height - y0[p] + dy[p] - 1) / dy[p];
            if (w > 0 && h > 0) total += h * (1 + (w * bits + 7) / 8);
        }
        return total;
    }

    private static byte[] Rebuild(ReadOnlySpan<byte> header, byte[]? palette, byte[]? transparency, byte[] raw)
    {
        var packed = new MemoryStream();
        using (var deflate = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) deflate.Write(raw);
        var file = new MemoryStream();
        file.Write(Signature);
        Chunk(file, "IHDR"u8, header);
        if (palette is not null) Chunk(file, "PLTE"u8, palette);
        if (transparency is not null) Chunk(file, "tRNS"u8, transparency);
        Chunk(file, "IDAT"u8, packed.GetBuffer().AsSpan(0, (int)packed.Length));
        Chunk(file, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return file.ToArray();
    }

    private static void Chunk(MemoryStream file, ReadOnlySpan<byte> type, ReadOnlySpan<byte> body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)body.Length);
        file.Write(word);
        file.Write(type);
        file.Write(body);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32.Of(type, body));
        file.Write(word);
    }

    /// <summary>The CRC every PNG chunk ends with (over its type and body).</summary>
    private static class Crc32
    {
        private static readonly uint[] Table = Enumerable.Range(0, 256).Select(n =>
        {
            var c = (uint)n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            return c;
        }).ToArray();

        public static uint Of(ReadOnlySpan<byte> type, ReadOnlySpan<byte> body)
        {
            var c = 0xFFFFFFFFu;
            foreach (var x in type) c = Table[(c ^ x) & 0xFF] ^ (c >> 8);
            foreach (var x in body) c = Table[(c ^ x) & 0xFF] ^ (c >> 8);
            return c ^ 0xFFFFFFFFu;
        }
    }
}
