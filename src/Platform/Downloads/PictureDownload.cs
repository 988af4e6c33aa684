using Wobblepot.Platform.Routines;

namespace Wobblepot.Platform.Downloads;

/// <summary>
/// One download in progress. A downloader may finish it from another thread; the game reads it on
/// the main thread, where <see cref="IsDone"/> turning true makes the outcome, picture and reason
/// safe to read.
/// </summary>
public sealed class PictureDownload : IAsyncOperation
{
    private readonly TaskCompletionSource _finished = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private volatile bool _done;
    private DownloadOutcome _outcome = DownloadOutcome.Pending;

    public PictureDownload(string address) => Address = address;

    public string Address { get; }
    public bool IsDone => _done;
    public float Progress => _done ? 1f : 0f;
    public DownloadOutcome Outcome => _done ? _outcome : DownloadOutcome.Pending;
    /// <summary>The picture once <see cref="Outcome"/> is <see cref="DownloadOutcome.Loaded"/>; otherwise null.</summary>
    public DownloadedPicture? Picture { get; private set; }
    /// <summary>Why there is no picture (refused or failed), in a few plain words; empty when loaded.</summary>
    public string Reason { get; private set; } = "";

    /// <summary>Finishes when the download does; for hosts and tests that wait outside the frame loop.</summary>
    public Task Finished => _finished.Task;

    /// <summary>What kept the picture from loading, in a form a screen can put in its own words.</summary>
    public DownloadProblem Problem { get; private set; }

    public void Load(DownloadedPicture picture) => Finish(DownloadOutcome.Loaded, picture, "", DownloadProblem.None);
    public void Refuse(string reason, DownloadProblem problem = DownloadProblem.BadAddress) => Finish(DownloadOutcome.Refused, null, reason, problem);
    public void Fail(string reason, DownloadProblem problem = DownloadProblem.Network) => Finish(DownloadOutcome.Failed, null, reason, problem);

    /// <summary>A download that never started because the address broke a rule.</summary>
    public static PictureDownload Refused(string address, AddressRefusal refusal)
    {
        var d = new PictureDownload(address);
        d.Refuse(refusal.Reason, refusal.Problem);
        return d;
    }

    private void Finish(DownloadOutcome outcome, DownloadedPicture? picture, string reason, DownloadProblem problem)
    {
        lock (_finished)
        {
            if (_done) return;
            Picture = picture;
            Reason = reason;
            Problem = problem;
            _outcome = outcome;
            _done = true;
        }
        _finished.TrySetResult();
    }

    public override string ToString() => Outcome switch
    {
        DownloadOutcome.Pending => $"{Address}: downloading",
        DownloadOutcome.Loaded => $"{Address}: loaded {Picture!.Width}x{Picture.Height}",
        _ => $"{Address}: {Outcome.ToString().ToLowerInvariant()} ({Reason})",
    };
}
