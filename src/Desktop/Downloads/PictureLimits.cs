namespace Wobblepot.Desktop.Downloads;

/// <summary>The caps on one picture download. Addresses come from other players, so every one is small.</summary>
public sealed record PictureLimits
{
    /// <summary>Most bytes read from a response.</summary>
    public long MaxBytes { get; init; } = 2L * 1024 * 1024;
    /// <summary>The whole download, redirects, name lookups and decoding included.</summary>
    public TimeSpan MaxTime { get; init; } = TimeSpan.FromSeconds(10);
    /// <summary>Redirects followed, each to an address that passes the same checks.</summary>
    public int MaxRedirects { get; init; } = 3;
    /// <summary>Widest and tallest picture taken, in pixels.</summary>
    public int MaxSide { get; init; } = 1024;
    /// <summary>Widest and tallest picture kept once decoded, in pixels: a larger one is shrunk (an avatar's part never shows more).</summary>
    public int KeptSide { get; init; } = 256;
    /// <summary>Decoding alone, past which the download fails and its work is given up on.</summary>
    public TimeSpan MaxDecodeTime { get; init; } = TimeSpan.FromSeconds(2);
}
