using Wobblepot.Platform.Diagnostics;

namespace Wobblepot.Desktop.Host;

/// <summary>Sends the game's log lines to standard output and, when asked, to a log file.</summary>
public sealed class HostLog : IDisposable
{
    private readonly TextWriter _console;
    private readonly StreamWriter? _file;

    public HostLog(TextWriter console, string? filePath)
    {
        _console = console;
        if (filePath is null) return;
        var dir = Path.GetDirectoryName(Path.GetFullPath(filePath));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Flushed line by line, so a crash or a kill still leaves every line written so far.
        _file = new StreamWriter(filePath, append: false) { AutoFlush = true };
    }

    public void Write(LogLevel level, string line)
    {
        var text = Format(level, line);
        lock (_console) _console.WriteLine(text);
        _file?.WriteLine(text);
    }

    public static string Format(LogLevel level, string line) => level switch
    {
        LogLevel.Warning => "Warning: " + line,
        LogLevel.Error => "Error: " + line,
        _ => line,
    };

    public void Dispose() => _file?.Dispose();
}
