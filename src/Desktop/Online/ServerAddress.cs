/*
 * Reads a room server's address from text and writes it back. TryParse splits the trimmed text by
 * one of two routes, bracketed or plain, then puts both through the same host and port checks; a
 * refusal leaves through Refuse with a phrase the caller can build into its own message. ToString
 * puts the brackets back around a host with colons, so the text of a parsed address parses again
 * to an equal value.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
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
        // Set before any check, so a refused text leaves the caller with the default address; only
        // the return value tells the two cases apart.
        address = Default;
        problem = "";
        if (string.IsNullOrWhiteSpace(text)) return Refuse("it is empty", out problem);
        text = text.Trim();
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
            // An empty host passes here, so "[]:5000" gets the clearer "no host" message below.
            if (host.Length > 0 && !(IPAddress.TryParse(host, out var ip) && ip.AddressFamily == AddressFamily.InterNetworkV6))
                return Refuse("brackets hold an IPv6 address only; write a host name or an IPv4 address without them", out problem);
        }
        else
        {
            var colon = text.LastIndexOf(':');
            // Differing first and last colons mean two or more: "::1" has them at 0 and 1 and is
            // refused, while "localhost:5000" has just one.
            if (colon >= 0 && text.IndexOf(':') != colon)
                return Refuse($"an IPv6 address goes in brackets, e.g. [::1] or [::1]:{GameWire.DefaultPort}", out problem);
            host = colon < 0 ? text : text[..colon];
            if (colon >= 0) port = text[(colon + 1)..];
        }
        if (host.Length == 0) return Refuse("there is no host before the port", out problem);
        if (host.Any(c => char.IsWhiteSpace(c) || char.IsControl(c))) return Refuse("a host has no spaces or control characters", out problem);
        var number = GameWire.DefaultPort;
        if (port is not null)
        {
            if (port.Length == 0) return Refuse($"the port after ':' is missing (leave out the ':' for the default port {GameWire.DefaultPort})", out problem);
            // NumberStyles.None takes digits only, so "+80" and " 80" are refused like 0 and
            // 65536.
            if (!int.TryParse(port, NumberStyles.None, CultureInfo.InvariantCulture, out number) || number is < 1 or > 65535)
                return Refuse("the port is a whole number from 1 to 65535", out problem);
        }
        address = new ServerAddress(host, number);
        return true;
    }

    private static bool Refuse(string why, out string problem)
    {
        problem = why;
        return false;
    }

    public override string ToString() => Host.Contains(':') ? $"[{Host}]:{Port}" : $"{Host}:{Port}";
}
