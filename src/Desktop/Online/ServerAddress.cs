using Wobblepot.Network.Protocol;

namespace Wobblepot.Desktop.Online;

/// <summary>A room server's address as the --server option gives it: HOST:PORT, [IPv6]:PORT or HOST alone.</summary>
public readonly record struct ServerAddress(string Host, int Port)
{
    public static ServerAddress Default { get; } = new("127.0.0.1", GameWire.DefaultPort);

    public static bool TryParse(string? text, out ServerAddress address) => TryParse(text, out address, out _);

    /// <param name="problem">What is wrong with the text, in words for the player, when it is refused.</param>
    public static bool TryParse(string? text, out ServerAddress address, out string problem)
    {
        address = Default;
        if (!HostPort.TryParse(text, GameWire.DefaultPort, out var parsed, out problem)) return false;
        address = new ServerAddress(parsed.Host, parsed.Port);
        return true;
    }

    public override string ToString() => new HostPort(Host, Port).ToString();
}
