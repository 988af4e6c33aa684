using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Wobblepot.Network.Protocol;

/// <summary>A growing byte buffer the codec writes a packet into, little-endian, lengths as 7-bit varints.</summary>
public sealed class WireWriter
{
    private byte[] _buffer;

    public WireWriter(int capacity = 256) => _buffer = new byte[capacity];

    public int Length { get; private set; }

    public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, Length);

    public byte[] ToArray() => Written.ToArray();

    public void Reset() => Length = 0;

    private Span<byte> Take(int count)
    {
        if (Length + count > _buffer.Length) Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, Length + count));
        var span = _buffer.AsSpan(Length, count);
        Length += count;
        return span;
    }

    public void Bytes(ReadOnlySpan<byte> v) => v.CopyTo(Take(v.Length));

    public void Byte(byte v) => Take(1)[0] = v;
    public void Bool(bool v) => Byte(v ? (byte)1 : (byte)0);
    public void Short(short v) => BinaryPrimitives.WriteInt16LittleEndian(Take(2), v);
    public void Long(long v) => BinaryPrimitives.WriteInt64LittleEndian(Take(8), v);
    public void Float(float v) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), v);
    public void Double(double v) => BinaryPrimitives.WriteDoubleLittleEndian(Take(8), v);

    /// <summary>A signed number in as few bytes as its size needs (zigzag, then 7 bits a byte).</summary>
    public void Int(int v) => Count((uint)((v << 1) ^ (v >> 31)));

    /// <summary>A non-negative 64-bit number, 7 bits a byte.</summary>
    public void Long64(long v)
    {
        var u = (ulong)Math.Max(v, 0);
        while (u >= 0x80)
        {
            Byte((byte)(u | 0x80));
            u >>= 7;
        }
        Byte((byte)u);
    }

    /// <summary>A count or length: 7 bits a byte.</summary>
    public void Count(uint v)
    {
        while (v >= 0x80)
        {
            Byte((byte)(v | 0x80));
            v >>= 7;
        }
        Byte((byte)v);
    }

    public void Count(int v) => Count((uint)v);

    /// <summary>
    /// A view id. A scene object's id travels as one number; a player's object as its block and
    /// its place in the block, two small numbers (two bytes where one number would take three).
    /// </summary>
    public void ViewId(int id)
    {
        var u = (uint)id;
        if (u < ViewIdBlocks.Size)
        {
            Count(u << 1);
            return;
        }
        Count((u / ViewIdBlocks.Size) << 1 | 1);
        Count(u % ViewIdBlocks.Size);
    }

    public void Text(string? s)
    {
        s ??= "";
        var bytes = Encoding.UTF8.GetByteCount(s);
        Count(bytes);
        Encoding.UTF8.GetBytes(s, Take(bytes));
    }

    public void Vector2(Vector2 v) { Float(v.X); Float(v.Y); }
    public void Vector3(Vector3 v) { Float(v.X); Float(v.Y); Float(v.Z); }
    public void Quaternion(Quaternion q) { Float(q.X); Float(q.Y); Float(q.Z); Float(q.W); }
}
