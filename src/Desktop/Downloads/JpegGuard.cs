namespace Wobblepot.Desktop.Downloads;

/// <summary>
/// Walks a JPEG's segments before any decoder sees it: every segment whole, one frame of an
/// allowed size, a bounded number of scans, and the end marker present. The decoder behind is not
/// made for hostile input (a few truncated bytes spin it forever, thousands of progressive scans
/// cost it seconds each); what passes here is complete and bounded in work.
/// </summary>
public static class JpegGuard
{
    /// <summary>Scans a picture may have; encoders write about ten for a progressive picture, one to four otherwise.</summary>
    public const int MaxScans = 32;

    /// <summary>Null when the picture may be decoded, else why not; <paramref name="width"/> and <paramref name="height"/> from its frame.</summary>
    public static PictureRefusal? Check(ReadOnlySpan<byte> b, int maxSide, out int width, out int height)
    {
        width = height = 0;
        if (b.Length < 4 || b[0] != 0xFF || b[1] != 0xD8) return PictureRefusal.Broken("not a JPEG picture");
        var frames = 0;
        var scans = 0;
        var at = 2;
        while (true)
        {
            if (at >= b.Length) return PictureRefusal.Broken("it ends before its end marker");
            if (b[at] != 0xFF) return PictureRefusal.Broken("its segments are broken");
            while (at < b.Length && b[at] == 0xFF) at++;
            if (at >= b.Length) return PictureRefusal.Broken("it ends before its end marker");
            var marker = b[at++];
            if (marker == 0xD9)
            {
                if (frames == 0 || scans == 0) return PictureRefusal.Broken("it holds no image");
                return null;
            }
            if (marker is 0x01 or (>= 0xD0 and <= 0xD7)) continue;
            if (marker == 0xD8) return PictureRefusal.Broken("it starts twice");
            if (at + 2 > b.Length) return PictureRefusal.Broken("it ends inside a segment");
            var length = (b[at] << 8) | b[at + 1];
            if (length < 2 || at + length > b.Length) return PictureRefusal.Broken("it ends inside a segment");
            var segment = b.Slice(at + 2, length - 2);
            at += length;
            if (IsFrame(marker))
            {
                if (++frames > 1) return PictureRefusal.Broken("it has more than one frame");
                if (segment.Length < 6) return PictureRefusal.Broken("its frame is broken");
                height = (segment[1] << 8) | segment[2];
                width = (segment[3] << 8) | segment[4];
                var components = segment[5];
                if (width == 0 || height == 0) return PictureRefusal.Broken("it gives no size");
                if (width > maxSide || height > maxSide) return PictureRefusal.TooLarge($"picture is {width}x{height}, larger than {maxSide}x{maxSide}");
                if (components is not (1 or 3 or 4) || segment.Length < 6 + 3 * components) return PictureRefusal.Broken("its frame is broken");
            }
            else if (marker == 0xDA)
            {
                if (frames == 0) return PictureRefusal.Broken("it scans before its frame");
                if (++scans > MaxScans) return PictureRefusal.Broken($"it has more than {MaxScans} scans");
                // The coded data runs to the next marker that is not a restart or a stuffed byte.
                while (true)
                {
                    var ff = b[at..].IndexOf((byte)0xFF);
                    if (ff < 0 || at + ff + 1 >= b.Length) return PictureRefusal.Broken("it ends inside a scan");
                    at += ff;
                    var next = b[at + 1];
                    if (next == 0x00 || next is >= 0xD0 and <= 0xD7) { at += 2; continue; }
                    if (next == 0xFF) { at++; continue; }
                    break;
                }
            }
        }
    }

    // Start-of-frame markers: C0 to CF except DHT (C4), JPG (C8) and DAC (CC).
    private static bool IsFrame(byte marker) => marker is >= 0xC0 and <= 0xCF and not (0xC4 or 0xC8 or 0xCC);
}
