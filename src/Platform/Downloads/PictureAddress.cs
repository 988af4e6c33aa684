namespace Wobblepot.Platform.Downloads;

/// <summary>The checks on a picture's web address that need no network: its length, form and scheme.</summary>
public static class PictureAddress
{
    /// <summary>Longest address taken, in characters.</summary>
    public const int MaxLength = 2048;

    /// <summary>Null when the address may be fetched (then <paramref name="uri"/> is it); else why not.</summary>
    public static string? WhyRefused(string? address, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(address)) return "no address";
        if (address.Length > MaxLength) return $"address longer than {MaxLength} characters";
        if (!Uri.TryCreate(address, UriKind.Absolute, out var parsed)) return "not a web address";
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return $"scheme \"{parsed.Scheme}\" is not http or https";
        if (string.IsNullOrEmpty(parsed.Host)) return "no host";
        uri = parsed;
        return null;
    }

    /// <summary>
    /// The address checks plus the host check for hosts written as addresses or "localhost":
    /// null when fine so far (a host name still has to be resolved and checked), else why not.
    /// </summary>
    public static string? WhyRefused(string? address, PictureRequest rules, out Uri uri)
    {
        if (WhyRefused(address, out uri) is { } why) return why;
        return WhyHostRefused(uri.Host, rules);
    }

    /// <summary>Null when the host is known to be fine or still needs resolving; else why it is refused.</summary>
    public static string? WhyHostRefused(string host, PictureRequest rules)
    {
        var c = HostRules.ClassifyName(host);
        return c is null ? null : WhyRefused(c.Value, rules);
    }

    /// <summary>Null when a host of class <paramref name="c"/> may be reached under these rules.</summary>
    public static string? WhyRefused(HostClass c, PictureRequest rules)
    {
        if (c == HostClass.Public) return null;
        // Multicast and reserved addresses never hold a picture.
        if (c is HostClass.Multicast or HostClass.Reserved) return HostRules.Describe(c);
        return rules.LocalHostsAllowed ? null : HostRules.Describe(c) + " (local hosts are not allowed)";
    }
}
