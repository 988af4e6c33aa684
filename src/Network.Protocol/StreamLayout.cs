using System.Buffers.Binary;
using System.Numerics;

namespace Wobblepot.Network.Protocol;

/// <summary>
/// Where a stream packet's fields lie: enough to check who may send it, where it puts its object,
/// and to forward it with its sender set.
/// </summary>
/// <param name="SenderAt">Offset of the sender's actor number in the packet.</param>
/// <param name="SenderEnd">Offset just past it.</param>
/// <param name="PositionAt">Offset of the first Vector3 value's floats (the object's position in the game's streams); -1 for none.</param>
/// <param name="RotationAt">Offset of the first Quaternion value's floats; -1 for none.</param>
public readonly record struct StreamLayout(int RoomId, int ViewId, int SenderActorNumber, int SenderAt, int SenderEnd,
    int PositionAt = -1, int RotationAt = -1)
{
    /// <summary>The first Vector3 value of <paramref name="packet"/>, the one this layout was read from.</summary>
    public bool TryPosition(ReadOnlySpan<byte> packet, out Vector3 position)
    {
        position = default;
        if (PositionAt < 0) return false;
        position = new Vector3(Float(packet, PositionAt), Float(packet, PositionAt + 4), Float(packet, PositionAt + 8));
        return true;
    }

    /// <summary>The first Quaternion value of <paramref name="packet"/>.</summary>
    public bool TryRotation(ReadOnlySpan<byte> packet, out Quaternion rotation)
    {
        rotation = default;
        if (RotationAt < 0) return false;
        rotation = new Quaternion(Float(packet, RotationAt), Float(packet, RotationAt + 4), Float(packet, RotationAt + 8), Float(packet, RotationAt + 12));
        return true;
    }

    private static float Float(ReadOnlySpan<byte> packet, int at) => BinaryPrimitives.ReadSingleLittleEndian(packet[at..]);
}
