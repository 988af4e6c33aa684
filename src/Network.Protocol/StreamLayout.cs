namespace Wobblepot.Network.Protocol;

/// <summary>Where a stream packet's fields lie: enough to check who may send it and to forward it with its sender set.</summary>
/// <param name="SenderAt">Offset of the sender's actor number in the packet.</param>
/// <param name="SenderEnd">Offset just past it.</param>
public readonly record struct StreamLayout(int RoomId, int ViewId, int SenderActorNumber, int SenderAt, int SenderEnd);
