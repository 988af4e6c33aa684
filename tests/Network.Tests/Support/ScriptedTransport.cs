using System.Diagnostics.CodeAnalysis;
using Wobblepot.Network.Protocol;

namespace Wobblepot.Network.Tests.Support;

/// <summary>A transport whose server is the test: it hands the client whatever the test queues, through the codec.</summary>
public sealed class ScriptedTransport : IRoomTransport
{
    private readonly Queue<byte[]> _inbox = new();
    public List<NetMessage> Sent { get; } = new();

    public void Connect(string version) => Arrive(new ConnectedNotice());
    public void Disconnect() => _inbox.Clear();
    public void Send(NetMessage message) => Sent.Add(message);
    public void Flush() { }

    public bool TryReceive([NotNullWhen(true)] out NetMessage? message)
    {
        message = null;
        return _inbox.TryDequeue(out var packet) && NetCodec.TryDecode(packet, out message, out _) && message is not null;
    }

    public void Arrive(NetMessage message) => _inbox.Enqueue(NetCodec.Encode(message));
}
