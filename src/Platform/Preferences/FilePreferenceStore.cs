using System.Globalization;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Diagnostics;

namespace Wobblepot.Platform.Preferences;

/// <summary>
/// The game's settings kept in a file in the user's data folder. Reads and writes are answered
/// from memory; changes reach the disk a short while after they are made (<see cref="Tick"/>),
/// on every scene load and on exit (<see cref="Save"/>). The file is replaced atomically, so a
/// crash, a kill or a second copy of the game never leaves it half written: the last writer wins.
/// A file that cannot be read is kept aside and the game starts with default settings. Nothing
/// here throws at the game: disk failures are logged once and retried.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore
{
    public const string FileName = "settings.json";
    private const string TempSuffix = ".tmp";
    /// <summary>A temporary file this old is left over from a run that died mid-save, not one being written now.</summary>
    private static readonly TimeSpan StaleTempAge = TimeSpan.FromMinutes(10);

    private readonly object _gate = new();
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly TimeProvider _clock;
    private readonly List<(LogLevel Level, string Line)> _queuedLog = new();
    private Action<LogLevel, string>? _log;
    private readonly List<World> _attachedTo = new();
    private long _changes;
    private long _savedChanges;
    private double? _dueAt;
    private bool _failing;

    /// <param name="folder">The folder of the settings file; made when first saved.</param>
    /// <param name="log">Where the store reports trouble. Without one, lines wait for <see cref="AttachTo"/> and go to the world's log.</param>
    /// <param name="clock">Wall clock for the name of a file kept aside; never used for game timing.</param>
    public FilePreferenceStore(string folder, Action<LogLevel, string>? log = null, TimeProvider? clock = null)
    {
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        _log = log;
        _clock = clock ?? TimeProvider.System;
        Load();
        RemoveStaleTempFiles();
    }

    public string Folder { get; }
    public string FilePath { get; }

    /// <summary>Seconds of game time from the first unsaved change to the save that writes it.</summary>
    public double SaveDelaySeconds { get; init; } = 1.0;
    /// <summary>Seconds of game time before a failed save is tried again.</summary>
    public double RetryDelaySeconds { get; init; } = 5.0;

    /// <summary>True while some change has not reached the disk.</summary>
    public bool HasUnsavedChanges
    {
        get { lock (_gate) return _changes != _savedChanges; }
    }

    /// <summary>Where a file that could not be read was moved to at start-up, if that happened.</summary>
    public string? KeptAsidePath { get; private set; }

    public int GetInt(string key)
    {
        lock (_gate) return _values.TryGetValue(key, out var v) && v is int i ? i : 0;
    }

    public float GetFloat(string key)
    {
        lock (_gate) return _values.TryGetValue(key, out var v) && v is float f ? f : 0f;
    }

    public string GetString(string key)
    {
        lock (_gate) return _values.TryGetValue(key, out var v) && v is string s ? s : "";
    }

    public bool HasKey(string key)
    {
        lock (_gate) return _values.ContainsKey(key);
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && old is int i && i == value) return;
            _values[key] = value;
            _changes++;
        }
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            // Bit equality: the settings slider rewrites the same value several times a frame, and
            // that must not count as a change, while 0 and -0 are different values.
            if (_values.TryGetValue(key, out var old) && old is float f && BitConverter.SingleToInt32Bits(f) == BitConverter.SingleToInt32Bits(value)) return;
            _values[key] = value;
            _changes++;
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value ??= "";
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && old is string s && s == value) return;
            _values[key] = value;
            _changes++;
        }
    }

    /// <summary>Sends the store's log lines to the world's log and saves soon after changes, at the end of each of its frames.</summary>
    public void AttachTo(World world)
    {
        lock (_gate)
        {
            // The world attaches its store itself; a host doing it again must not double the hooks.
            if (_attachedTo.Contains(world)) return;
            _attachedTo.Add(world);
            if (_log is null)
            {
                _log = world.Log.Write;
                foreach (var (level, line) in _queuedLog) world.Log.Write(level, line);
                _queuedLog.Clear();
            }
        }
        world.FrameEnded += () => Tick(world.Time.TimeAsDouble);
    }

    /// <summary>
    /// Called once a frame with the game clock in seconds. Saves once <see cref="SaveDelaySeconds"/>
    /// have passed since the first change that is not on disk yet. The delay is counted from the
    /// first change, not the last, so a value rewritten every frame still reaches the disk.
    /// </summary>
    public void Tick(double gameTimeSeconds)
    {
        lock (_gate)
        {
            if (_changes == _savedChanges)
            {
                _dueAt = null;
                return;
            }
            _dueAt ??= gameTimeSeconds + SaveDelaySeconds;
            // Allow for float noise in summed frame times.
            if (gameTimeSeconds + 1e-9 < _dueAt) return;
            if (!TrySave()) _dueAt = gameTimeSeconds + RetryDelaySeconds;
            else _dueAt = null;
        }
    }

    /// <summary>Writes unsaved changes now. Never throws; a failure is logged and the next <see cref="Tick"/> tries again.</summary>
    public void Save()
    {
        lock (_gate)
        {
            if (_changes == _savedChanges) return;
            if (TrySave()) _dueAt = null;
        }
    }

    // ---- Disk ----

    private bool TrySave()
    {
        var target = _changes;
        string? temp = null;
        try
        {
            var bytes = PreferenceFile.Write(_values);
            Directory.CreateDirectory(Folder);
            // A name of our own in the same folder: the final move is then a rename on one file system,
            // which replaces the old file in one step.
            temp = Path.Combine(Folder, $"{FileName}.{Environment.ProcessId}-{Guid.NewGuid():N}{TempSuffix}");
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            temp = null;
            _savedChanges = target;
            if (_failing)
            {
                _failing = false;
                Report(LogLevel.Debug, $"Settings saved to {FilePath} again.");
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            // One line per streak of failures: a full disk must not flood the log every few seconds.
            if (!_failing)
            {
                _failing = true;
                Report(LogLevel.Error, $"Could not save the settings to {FilePath} ({e.Message}); the game keeps them and tries again.");
            }
            return false;
        }
        finally
        {
            if (temp is not null) TryDelete(temp);
        }
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            if (Directory.Exists(FilePath))
            {
                KeepAside("a folder stands where the file should be");
                return;
            }
            if (!File.Exists(FilePath)) return;
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            KeepAside($"it could not be read: {e.Message}");
            return;
        }

        PreferenceFile.ReadResult read;
        try
        {
            read = PreferenceFile.Read(bytes);
        }
        catch (FormatException e)
        {
            KeepAside(e.Message);
            return;
        }
        foreach (var (key, value) in read.Values) _values[key] = value;
        if (read.Skipped.Count > 0)
            Report(LogLevel.Warning, $"The settings file {FilePath} has entries that were skipped: {string.Join(", ", read.Skipped)}; the other settings were kept.");
    }

    /// <summary>Moves an unreadable settings file out of the way, so the player can still get it back, and says so in one line.</summary>
    private void KeepAside(string why)
    {
        var stamp = _clock.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{FilePath}.corrupt-{stamp}";
        for (var n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{FilePath}.corrupt-{stamp}-{n}";
        try
        {
            if (Directory.Exists(FilePath)) Directory.Move(FilePath, aside);
            else File.Move(FilePath, aside);
            KeptAsidePath = aside;
            Report(LogLevel.Warning, $"The settings file {FilePath} could not be used ({why}); it was kept as {aside} and the game starts with default settings.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report(LogLevel.Warning, $"The settings file {FilePath} could not be used ({why}) nor moved aside ({e.Message}); the game starts with default settings.");
        }
    }

    private void RemoveStaleTempFiles()
    {
        try
        {
            if (!Directory.Exists(Folder)) return;
            var now = _clock.GetUtcNow().UtcDateTime;
            foreach (var temp in Directory.EnumerateFiles(Folder, FileName + ".*" + TempSuffix))
                if (now - File.GetLastWriteTimeUtc(temp) > StaleTempAge) TryDelete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leftovers are harmless; they are tried again at the next start.
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private void Report(LogLevel level, string line)
    {
        if (_log is null) _queuedLog.Add((level, line));
        else _log(level, line);
    }
}
