namespace Wobblepot.Platform.Downloads;

public enum DownloadOutcome
{
    /// <summary>Still running.</summary>
    Pending,
    /// <summary>A picture arrived and decoded.</summary>
    Loaded,
    /// <summary>Not fetched, or dropped, because it broke a rule (address, host, size, kind, dimensions).</summary>
    Refused,
    /// <summary>Fetching or decoding went wrong (no answer, an error status, a broken picture).</summary>
    Failed,
}
