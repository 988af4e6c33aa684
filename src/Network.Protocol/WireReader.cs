using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using System.Text.Unicode;

namespace Wobblepot.Network.Protocol;

/// <summary>
/// Reads what <see cref="WireWriter"/> wrote. It never throws: reading past the end, a length
/// beyond its cap or a broken number sets <see cref="Failed"/> and yields defaults from then on,
/// so a hostile packet costs no more than its own size.
/// </summary>
public ref struct WireReader
{
    private readonly ReadOnlySpan<byte> _data;
    private int _at;

    public WireReader(ReadOnlySpan<byte> data)
    {
        _data = data;
        _at = 0;
        Failed = false;
    }

    public bool Failed { get; private set; }
    public int Remaining => _data.Length - _at;
    public bool AtEnd => _at == _data.Length;
    /// <summary>Bytes read so far.</summary>
    public int Position => _at;

    public void Fail() => Failed = true;

    private ReadOnlySpan<byte> Take(int count)
    {
        if (Failed || count < 0 || count > _data.Length - _at)
        {
            Failed = true;
            return default;
        }
        var span = _data.Slice(_at, count);
        _at += count;
        return span;
    }

    public byte Byte() { var s = Take(1); return Failed ? (byte)0 : s[0]; }
    public bool Bool()
    {
        var b = Byte();
        if (b > 1) Failed = true;
        return b == 1;
    }
    public short Short() { var s = Take(2); return Failed ? (short)0 : BinaryPrimitives.ReadInt16LittleEndian(s); }
    public long Long() { var s = Take(8); return Failed ? 0 : BinaryPrimitives.ReadInt64LittleEndian(s); }
    public float Float() { var s = Take(4); return Failed ? 0 : BinaryPrimitives.ReadSingleLittleEndian(s); }
    public double Double() { var s = Take(8); return Failed ? 0 : BinaryPrimitives.ReadDoubleLittleEndian(s); }

    public uint Count()
    {
        uint v = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            var b = Byte();
            if (Failed) return 0;
            v |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return v;
        }
        Failed = true;
        return 0;
    }

    /// <summary>What <see cref="WireWriter.Long64"/> wrote.</summary>
    public long Long64()
    {
        ulong v = 0;
        for (var shift = 0; shift < 63; shift += 7)
        {
            var b = Byte();
            if (Failed) return 0;
            v |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return (long)v;
        }
        Failed = true;
        return 0;
    }

    /// <summary>A count no larger than <paramref name="max"/>; a larger one fails the read.</summary>
    public int Count(int max)
    {
        var v = Count();
        if (v > (uint)max) { Failed = true; return 0; }
        return (int)v;
    }

    /// <summary>What <see cref="WireWriter.ViewId"/> wrote; any other form fails the read.</summary>
    public int ViewId()
    {
        const uint size = ViewIdBlocks.Size;
        var head = Count();
        if ((head & 1) == 0)
        {
            if (head >> 1 >= size) Failed = true;
            return Failed ? 0 : (int)(head >> 1);
        }
        var block = head >> 1;
        var index = Count();
        if (block == 0 || block > uint.MaxValue / size || index >= size || (ulong)block * size + index > uint.MaxValue) Failed = true;
        return Failed ? 0 : (int)(block * size + index);
    }

    public int Int()
    {
        var v = Count();
        return (int)(v >> 1) ^ -(int)(v & 1);
    }

    /// <summary>A text of at most <paramref name="maxChars"/> characters; a longer one fails the read before anything is kept.</summary>
    public string Text(int maxChars)
    {
        // UTF-8 takes at most 3 bytes per UTF-16 character; the byte count is checked before decoding.
        var bytes = Count(maxChars * 3);
        var s = Take(bytes);
        if (Failed) return "";
        if (bytes == 0) return "";
        if (!Utf8.IsValid(s)) { Failed = true; return ""; }
        var text = Encoding.UTF8.GetString(s);
        if (text.Length > maxChars) { Failed = true; return ""; }
        return text;
    }

    /// <summary>Checks a text as <see cref="Text"/> would, without building it.</summary>
    public void SkipText(int maxChars)
    {
        var bytes = Count(maxChars * 3);
        var s = Take(bytes);
        if (Failed || bytes == 0) return;
        if (!Utf8.IsValid(s) || Encoding.UTF8.GetCharCount(s) > maxChars) Failed = true;
    }

    /// <summary>Steps over <paramref name="count"/> bytes.</summary>
    public void Skip(int count) => Take(count);

    public Vector2 Vector2() => new(Float(), Float());
    public Vector3 Vector3() => new(Float(), Float(), Float());
    public Quaternion Quaternion() => new(Float(), Float(), Float(), Float());
}
