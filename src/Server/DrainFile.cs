namespace Wobblepot.Server;

/// <summary>
/// A drain asked for through a file: once the file is written (touched) after the server started,
/// the server drains. For a host where no signal can be sent to the process (a container's
/// orchestrator, Windows), or an operator who prefers `touch` to `kill -USR1`. A file left from an
/// earlier drain is older than this start and does nothing; touching it again drains again.
/// </summary>
public sealed class DrainFile : IDisposable
{
    /// <summary>How often the file is looked at, in seconds.</summary>
    public const double CheckInterval = 1.0;

    private readonly string _path;
    private readonly DateTime _startedUtc;
    private readonly Action _drain;
    private readonly Timer _timer;

    /// <param name="path">The file to watch; its folder must exist, the file need not.</param>
    /// <param name="drain">Called once, on a timer's thread, when the file has been written since the start.</param>
    public DrainFile(string path, Action drain)
    {
        _path = path;
        _drain = drain;
        // File times can be coarser than the clock: a touch in the same second as the start still counts.
        _startedUtc = DateTime.UtcNow.AddSeconds(-1);
        _timer = new Timer(_ => Check(), null, TimeSpan.Zero, TimeSpan.FromSeconds(CheckInterval));
    }

    /// <summary>Whether <paramref name="path"/> names a file in a folder that exists.</summary>
    public static bool IsUsable(string path, out string why)
    {
        why = "";
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null && Directory.Exists(folder) && !Directory.Exists(path)) return true;
        why = $"--drain-file expects a file in a folder that exists; got '{path}'.";
        return false;
    }

    private int _done;

    private void Check()
    {
        if (Volatile.Read(ref _done) == 1) return;
        try
        {
            if (!File.Exists(_path) || File.GetLastWriteTimeUtc(_path) < _startedUtc) return;
        }
        // Unreadable for a moment (being replaced, or its folder's rights changing): looked at again at the next check.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        if (Interlocked.Exchange(ref _done, 1) == 0) _drain();
    }

    public void Dispose() => _timer.Dispose();
}
