using System.Globalization;
using System.Net;

namespace Wobblepot.Network.Protocol;

/// <summary>
/// A network address as players, operators and nodes write it: HOST:PORT, [IPv6]:PORT, or HOST
/// alone where a default port applies. An IPv6 address always goes in brackets, so the last ':'
/// never has to be guessed at. The game's --server, the server's --public-address and the
/// addresses one node sends players to are all read by this one rule.
/// </summary>
public readonly record struct HostPort(string Host, int Port)
{
    /// <param name="defaultPort">The port of a text without ':PORT'; null when the port must be written.</param>
    /// <param name="problem">What is wrong with the text, in words for the person who wrote it, when it is refused.</param>
    public static bool TryParse(string? text, int? defaultPort, out HostPort address, out string problem)
    {
        address = default;
        problem = "";
        if (string.IsNullOrWhiteSpace(text)) return Refuse("it is empty", out problem);
        text = text.Trim();
        var example = defaultPort ?? GameWire.DefaultPort;
        string host;
        string? port = null;
        if (text.StartsWith('['))
        {
            var close = text.IndexOf(']');
            if (close < 0) return Refuse("the '[' before an IPv6 address has no ']' after it", out problem);
            host = text[1..close];
            var rest = text[(close + 1)..];
            if (rest.Length > 0)
            {
                if (!rest.StartsWith(':')) return Refuse("only ':PORT' may follow the ']'", out problem);
                port = rest[1..];
            }
            if (host.Length > 0 && !(host.Contains(':') && IPAddress.TryParse(host, out _)))
                return Refuse("brackets hold an IPv6 address only; write a host name or an IPv4 address without them", out problem);
        }
        else
        {
            var colon = text.LastIndexOf(':');
            if (colon >= 0 && text.IndexOf(':') != colon)
                return Refuse($"an IPv6 address goes in brackets, e.g. [::1] or [::1]:{example}", out problem);
            host = colon < 0 ? text : text[..colon];
            if (colon >= 0) port = text[(colon + 1)..];
        }
        if (host.Length == 0) return Refuse("there is no host before the port", out problem);
        if (host.Any(c => char.IsWhiteSpace(c) || char.IsControl(c))) return Refuse("a host has no spaces or control characters", out problem);
        int number;
        if (port is null)
        {
            if (defaultPort is not { } fallback) return Refuse("the port is missing: write HOST:PORT", out problem);
            number = fallback;
        }
        else
        {
            if (port.Length == 0)
                return Refuse(defaultPort is { } d ? $"the port after ':' is missing (leave out the ':' for the default port {d})" : "the port after ':' is missing", out problem);
            if (!int.TryParse(port, NumberStyles.None, CultureInfo.InvariantCulture, out number) || number is < 1 or > 65535)
                return Refuse("the port is a whole number from 1 to 65535", out problem);
        }
        address = new HostPort(host, number);
        return true;
    }

    private static bool Refuse(string why, out string problem)
    {
        problem = why;
        return false;
    }

    /// <summary>The address as <see cref="TryParse"/> reads it back: an IPv6 host in brackets.</summary>
    public override string ToString() => Host.Contains(':') ? $"[{Host}]:{Port}" : $"{Host}:{Port}";
}
