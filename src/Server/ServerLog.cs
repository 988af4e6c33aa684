/*
 * Stamps each line with the UTC time and writes it under one lock to the given writer and, when a
 * path was given, to a file opened for append, so lines from several threads do not mix.
 */
using System.Globalization;

namespace Wobblepot.Server;

/// <summary>Log lines with their UTC time, to standard output and, when asked, to a file.</summary>
public sealed class ServerLog : IDisposable
{
    private readonly TextWriter _console;
    private readonly StreamWriter? _file;
    private readonly object _gate = new();

    public ServerLog(TextWriter console, string? path)
    {
        _console = console;
        if (path is not null) _file = new StreamWriter(path, append: true) { AutoFlush = true };
    }

    public void Write(string line)
    {
        var stamped = $"{DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture)} {line}";
        lock (_gate)
        {
            _console.WriteLine(stamped);
            _console.Flush();
            _file?.WriteLine(stamped);
        }
    }

    /// <summary>
    /// Closes the file alone; the console writer stays open for its owner.
    /// </summary>
    public void Dispose()
    {
        lock (_gate) _file?.Dispose();
    }
}
