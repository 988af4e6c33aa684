namespace Wobblepot.Platform.Diagnostics;

public enum LogLevel { Debug, Warning, Error }

/// <summary>
/// The debug log. Lines go to every sink (standard output, a log file, a test's collector, the
/// on-screen overlay). Lines written while the game is still starting (before its first frame)
/// reach every sink, also those added after the line was written: the settings store reports on
/// its file before the host has connected standard output or the log file.
/// </summary>
public sealed class GameLog
{
    /// <summary>Start-up lines kept for sinks still to come, at most; a start that writes more is not a normal one.</summary>
    public const int StartupCapacity = 1000;

    // Replaced, never changed, when a sink comes or goes: a line is handed to the sinks there were
    // when it was written, even if one of them adds or removes a sink, and writing copies nothing.
    private Action<LogLevel, string>[] _sinks = Array.Empty<Action<LogLevel, string>>();
    private readonly LinkedList<string> _recent = new();
    private List<(LogLevel Level, string Line)>? _startup = new();

    /// <summary>How many recent lines are kept for the on-screen overlay.</summary>
    public int RecentCapacity { get; set; } = 40;
    public IEnumerable<string> Recent => _recent;

    /// <summary>Adds a sink; until the start is over it first hears every line written so far.</summary>
    public void AddSink(Action<LogLevel, string> sink)
    {
        _sinks = [.. _sinks, sink];
        if (_startup is { } lines)
            foreach (var (level, line) in lines.ToArray()) sink(level, line);
    }

    public void RemoveSink(Action<LogLevel, string> sink)
    {
        var at = Array.IndexOf(_sinks, sink);
        if (at >= 0) _sinks = [.. _sinks.AsSpan(0, at), .. _sinks.AsSpan(at + 1)];
    }

    /// <summary>The start is over (the world's first frame begins): sinks added from now on hear new lines only.</summary>
    public void EndStartup() => _startup = null;

    public void Debug(string line) => Write(LogLevel.Debug, line);
    public void Warning(string line) => Write(LogLevel.Warning, line);
    public void Error(string line) => Write(LogLevel.Error, line);

    public void Write(LogLevel level, string line)
    {
        // The oldest line's node carries the new one once the list is full, so a line costs no node.
        if (_recent.Count >= RecentCapacity && _recent.First is { } oldest)
        {
            _recent.RemoveFirst();
            oldest.Value = line;
            _recent.AddLast(oldest);
        }
        else _recent.AddLast(line);
        while (_recent.Count > RecentCapacity) _recent.RemoveFirst();
        if (_startup is { Count: < StartupCapacity } startup) startup.Add((level, line));
        foreach (var s in _sinks) s(level, line);
    }
}
