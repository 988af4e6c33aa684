using System.Globalization;
using Wobblepot.Network.Protocol;

namespace Wobblepot.Desktop.Online;

/// <summary>A room server's address as the --server option gives it: HOST:PORT, [IPv6]:PORT or HOST alone.</summary>
public readonly record struct ServerAddress(string Host, int Port)
{
    public static ServerAddress Default { get; } = new("127.0.0.1", GameWire.DefaultPort);

    public static bool TryParse(string? text, out ServerAddress address)
    {
        address = Default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        text = text.Trim();
        string host;
        string? port = null;
        if (text.StartsWith('['))
        {
            var close = text.IndexOf(']');
            if (close < 0) return false;
            host = text[1..close];
            var rest = text[(close + 1)..];
            if (rest.Length > 0)
            {
                if (!rest.StartsWith(':')) return false;
                port = rest[1..];
            }
        }
        else
        {
            var colon = text.LastIndexOf(':');
            if (colon >= 0 && text.IndexOf(':') != colon) return false; // a bare IPv6 address needs brackets
            host = colon < 0 ? text : text[..colon];
            if (colon >= 0) port = text[(colon + 1)..];
        }
        if (host.Length == 0 || host.Any(c => char.IsWhiteSpace(c) || char.IsControl(c))) return false;
        var number = GameWire.DefaultPort;
        if (port is not null && (!int.TryParse(port, NumberStyles.None, CultureInfo.InvariantCulture, out number) || number is < 1 or > 65535)) return false;
        address = new ServerAddress(host, number);
        return true;
    }

    public override string ToString() => Host.Contains(':') ? $"[{Host}]:{Port}" : $"{Host}:{Port}";
}
