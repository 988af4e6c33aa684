using System.Net;

namespace Wobblepot.Platform.Downloads;

/// <summary>Sorts host addresses into public ones and the kinds a picture from another player must not reach.</summary>
public static class HostRules
{
    public static HostClass Classify(IPAddress address)
    {
        if (address.IsIPv4MappedToIPv6) return Classify(address.MapToIPv4());
        var b = address.GetAddressBytes();
        if (b.Length == 4) return ClassifyV4(b);

        if (address.Equals(IPAddress.IPv6Loopback)) return HostClass.Loopback;
        if (address.Equals(IPAddress.IPv6None)) return HostClass.Reserved;
        if (b[0] == 0xff) return HostClass.Multicast;
        if (b[0] == 0xfe && (b[1] & 0xc0) == 0x80) return HostClass.LinkLocal;
        if (b[0] == 0xfe && (b[1] & 0xc0) == 0xc0) return HostClass.Private;
        if ((b[0] & 0xfe) == 0xfc) return HostClass.Private;
        // 64:ff9b::/96 carries an IPv4 address through a translator: judge that address.
        if (b[0] == 0 && b[1] == 0x64 && b[2] == 0xff && b[3] == 0x9b && b.AsSpan(4, 8).IndexOfAnyExcept((byte)0) < 0)
            return ClassifyV4(b[12..]);
        // The rest of ::/8 (unspecified, old IPv4-compatible forms) leads nowhere public.
        if (b[0] == 0) return HostClass.Reserved;
        return HostClass.Public;
    }

    private static HostClass ClassifyV4(byte[] b) => b[0] switch
    {
        0 => HostClass.Reserved,
        10 => HostClass.Private,
        127 => HostClass.Loopback,
        100 when (b[1] & 0xc0) == 64 => HostClass.Private,
        169 when b[1] == 254 => HostClass.LinkLocal,
        172 when (b[1] & 0xf0) == 16 => HostClass.Private,
        192 when b[1] == 168 => HostClass.Private,
        >= 224 and <= 239 => HostClass.Multicast,
        >= 240 => HostClass.Reserved,
        _ => HostClass.Public,
    };

    /// <summary>
    /// The class of a host as written in an address, without asking any name service: literal
    /// addresses and the "localhost" names are known; any other name is null (resolve it first).
    /// </summary>
    public static HostClass? ClassifyName(string host)
    {
        var h = host.Trim('[', ']').TrimEnd('.');
        if (IPAddress.TryParse(h, out var ip)) return Classify(ip);
        if (h.Equals("localhost", StringComparison.OrdinalIgnoreCase) || h.EndsWith(".localhost", StringComparison.OrdinalIgnoreCase))
            return HostClass.Loopback;
        return null;
    }

    /// <summary>A few words for a refusal: "a loopback host", "a private-network host"...</summary>
    public static string Describe(HostClass c) => c switch
    {
        HostClass.Loopback => "a host on this machine",
        HostClass.Private => "a private-network host",
        HostClass.LinkLocal => "a link-local host",
        HostClass.Multicast => "a multicast address",
        HostClass.Reserved => "a reserved address",
        _ => "a public host",
    };
}
