namespace Wobblepot.Platform.Downloads;

/// <summary>The checks on a picture's web address that need no network: its length, form, scheme and written host.</summary>
public static class PictureAddress
{
    /// <summary>Longest address taken, in characters.</summary>
    public const int MaxLength = 2048;

    /// <summary>Null when the address may be fetched (then <paramref name="uri"/> is it); else why not.</summary>
    public static AddressRefusal? WhyRefused(string? address, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(address)) return new("no address", DownloadProblem.BadAddress);
        if (address.Length > MaxLength) return new($"address longer than {MaxLength} characters", DownloadProblem.BadAddress);
        if (!Uri.TryCreate(address, UriKind.Absolute, out var parsed)) return new("not a web address", DownloadProblem.BadAddress);
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
            return new($"scheme \"{parsed.Scheme}\" is not http or https", DownloadProblem.Scheme);
        if (string.IsNullOrEmpty(parsed.Host)) return new("no host", DownloadProblem.BadAddress);
        uri = parsed;
        return null;
    }

    /// <summary>
    /// The address checks plus the host check for hosts written as addresses or "localhost":
    /// null when fine so far (a host name still has to be resolved and checked), else why not.
    /// </summary>
    public static AddressRefusal? WhyRefused(string? address, PictureRequest rules, out Uri uri)
    {
        if (WhyRefused(address, out uri) is { } why) return why;
        var c = HostRules.ClassifyName(uri.Host);
        return c is null ? null : WhyRefused(c.Value, rules);
    }

    /// <summary>Null when a host of class <paramref name="c"/> may be reached under these rules.</summary>
    public static AddressRefusal? WhyRefused(HostClass c, PictureRequest rules)
    {
        if (c == HostClass.Public) return null;
        // Multicast and reserved addresses never hold a picture.
        if (c is HostClass.Multicast or HostClass.Reserved) return new(HostRules.Describe(c), DownloadProblem.NoSuchHost);
        return rules.LocalHostsAllowed ? null : new(HostRules.Describe(c) + " (local hosts are not allowed)", DownloadProblem.LocalHost);
    }
}
