using System.Numerics;
using Wobblepot.Network;

namespace Wobblepot.Game.Tests.Support;

/// <summary>The stand-in avatar's stream: the owner sends its position, the other clients' copies jump there.</summary>
public sealed class PositionStream : NetBehaviour
{
    protected override void OnSerializeView(NetStream stream, MessageInfo info)
    {
        if (stream.IsWriting) stream.SendNext(Transform.Position);
        else Transform.Position = (Vector3)stream.ReceiveNext()!;
    }
}
