namespace Wobblepot.Platform.Downloads;

/// <summary>Why an address is not fetched: a few plain words for the log, and the kind for screens.</summary>
public sealed record AddressRefusal(string Reason, DownloadProblem Problem)
{
    public override string ToString() => Reason;
}
