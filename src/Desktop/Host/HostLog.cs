using Wobblepot.Platform.Diagnostics;

namespace Wobblepot.Desktop.Host;

/// <summary>
/// Sends the game's log lines to standard output and, when asked, to a log file. A target that
/// fails (a full disk, standard output closed) is dropped with one line on standard error, and the
/// game plays on with the others: a log must never be what ends a run.
/// </summary>
public sealed class HostLog : IDisposable
{
    private readonly object _gate = new();
    private readonly TextWriter _errors;
    private readonly string? _filePath;
    private TextWriter? _console;
    private StreamWriter? _file;

    /// <param name="errors">Where a failing target is reported (standard error).</param>
    public HostLog(TextWriter console, string? filePath, TextWriter? errors = null)
    {
        _console = console;
        _errors = errors ?? Console.Error;
        if (filePath is null) return;
        _filePath = Path.GetFullPath(filePath);
        var dir = Path.GetDirectoryName(_filePath);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Flushed line by line, so a crash or a kill still leaves every line written so far.
        _file = new StreamWriter(filePath, append: false) { AutoFlush = true };
    }

    /// <summary>Standard output still takes the lines.</summary>
    public bool WritesToConsole => _console is not null;
    /// <summary>The log file still takes the lines.</summary>
    public bool WritesToFile => _file is not null;

    public void Write(LogLevel level, string line)
    {
        var text = Format(level, line);
        lock (_gate)
        {
            if (_console is { } console && !TryWrite(console, text, "standard output")) _console = null;
            if (_file is { } file && !TryWrite(file, text, $"the log file {_filePath}"))
            {
                _file = null;
                TryClose(file);
            }
        }
    }

    public static string Format(LogLevel level, string line) => level switch
    {
        LogLevel.Warning => "Warning: " + line,
        LogLevel.Error => "Error: " + line,
        _ => line,
    };

    private bool TryWrite(TextWriter target, string text, string what)
    {
        try
        {
            target.WriteLine(text);
            return true;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException or NotSupportedException)
        {
            try { _errors.WriteLine($"Wobblepot: the log can no longer be written to {what} ({e.Message}); the game plays on without it."); }
            catch (Exception again) when (again is IOException or ObjectDisposedException or NotSupportedException) { }
            return false;
        }
    }

    private static void TryClose(TextWriter writer)
    {
        // What is left in its buffer could not be written either.
        try { writer.Dispose(); }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException or NotSupportedException) { }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_file is { } file) TryClose(file);
            _file = null;
        }
    }
}
