namespace Wobblepot.Platform.Downloads;

/// <summary>What kept a picture from loading, so a screen can say it in its own language.</summary>
public enum DownloadProblem
{
    None,
    /// <summary>Empty, malformed or over-long address.</summary>
    BadAddress,
    /// <summary>Not http or https.</summary>
    Scheme,
    /// <summary>A host on this machine or a local network, not allowed here.</summary>
    LocalHost,
    /// <summary>Multicast or reserved: no picture lives there.</summary>
    NoSuchHost,
    TooManyRedirects,
    /// <summary>More bytes than allowed.</summary>
    TooLarge,
    /// <summary>Not a PNG or JPEG picture.</summary>
    NotPicture,
    /// <summary>A picture wider or taller than allowed.</summary>
    TooManyPixels,
    TimedOut,
    /// <summary>An error status from the server.</summary>
    ServerAnswer,
    /// <summary>No connection, a lost one, a name that does not resolve.</summary>
    Network,
    /// <summary>The bytes claim to be a picture but do not decode.</summary>
    BrokenPicture,
    /// <summary>This game downloads no pictures (tests, a world without a downloader).</summary>
    Unavailable,
}
