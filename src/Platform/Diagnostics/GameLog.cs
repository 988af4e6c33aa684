namespace Wobblepot.Platform.Diagnostics;

public enum LogLevel { Debug, Warning, Error }

/// <summary>The debug log. Lines go to every sink (standard output, a log file, a test's collector, the on-screen overlay).</summary>
public sealed class GameLog
{
    private readonly List<Action<LogLevel, string>> _sinks = new();
    private readonly LinkedList<string> _recent = new();

    /// <summary>How many recent lines are kept for the on-screen overlay.</summary>
    public int RecentCapacity { get; set; } = 40;
    public IEnumerable<string> Recent => _recent;

    public void AddSink(Action<LogLevel, string> sink) => _sinks.Add(sink);
    public void RemoveSink(Action<LogLevel, string> sink) => _sinks.Remove(sink);

    public void Debug(string line) => Write(LogLevel.Debug, line);
    public void Warning(string line) => Write(LogLevel.Warning, line);
    public void Error(string line) => Write(LogLevel.Error, line);

    public void Write(LogLevel level, string line)
    {
        _recent.AddLast(line);
        while (_recent.Count > RecentCapacity) _recent.RemoveFirst();
        foreach (var s in _sinks.ToArray()) s(level, line);
    }
}
