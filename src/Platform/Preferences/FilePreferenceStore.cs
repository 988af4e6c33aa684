using System.Globalization;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Diagnostics;

namespace Wobblepot.Platform.Preferences;

/// <summary>
/// The game's settings kept in a file in the user's data folder. Reads and writes are answered
/// from memory; changes reach the disk a short while after they are made (<see cref="Tick"/>),
/// on every scene load and on exit (<see cref="Save"/>). The file is replaced atomically, so a
/// crash, a kill or a second copy of the game never leaves it half written: the last writer wins.
/// A file that is not a settings file (damaged, empty, far too big, a pipe or device) is kept aside
/// and the game starts with default settings; one the player may not read is left where it is and
/// not overwritten; one a newer game wrote is copied aside before this one writes its own. Nothing
/// here throws at the game: disk failures are logged once and retried.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore
{
    public const string FileName = "settings.json";
    /// <summary>Settings take a few kilobytes; a file past this is not one the game wrote, and reading it could exhaust memory.</summary>
    public const int MaxFileBytes = 1024 * 1024;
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
    /// <summary>The file could not be read: it is not ours to overwrite this run.</summary>
    private bool _leaveFileAlone;
    /// <summary>The version a newer game wrote the file with, until a copy of that file is kept aside.</summary>
    private string? _unknownVersion;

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
        if (_leaveFileAlone) return true;
        string? temp = null;
        try
        {
            // The size limit holds for what the game writes too, or its own file is refused on the next start.
            var bytes = PreferenceFile.Write(_values);
            if (bytes.Length > MaxFileBytes) bytes = PreferenceFile.Write(_values, compact: true);
            if (bytes.Length > MaxFileBytes)
                throw new IOException($"the settings take {bytes.Length / 1024} KB, more than the {MaxFileBytes / (1024 * 1024)} MB a settings file may hold; the file on disk is kept as it was");
            if (_unknownVersion is { } version)
            {
                // A newer game may keep more in its file than this one can read: keep its file.
                var copy = CopyAside($"version-{SafeName(version)}");
                if (copy is null) throw new IOException($"the file of version {version} could not be copied aside before being replaced");
                _unknownVersion = null;
                Report(LogLevel.Warning, $"The settings file {FilePath} was written as version {version}, which this game does not know; it was kept as {copy} before the game wrote its own.");
            }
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
        byte[]? bytes;
        try
        {
            if (Directory.Exists(FilePath))
            {
                KeepAside("a folder stands where the file should be");
                return;
            }
            if (!File.Exists(FilePath)) return;
            bytes = ReadBounded();
        }
        catch (UnauthorizedAccessException e)
        {
            LeaveAlone($"it may not be read: {e.Message}");
            return;
        }
        catch (Exception e) when (e is IOException or NotSupportedException or System.Security.SecurityException)
        {
            LeaveAlone($"it could not be read: {e.Message}");
            return;
        }
        if (bytes is null)
        {
            KeepAside($"it is larger than {MaxFileBytes / (1024 * 1024)} MB, far more than any settings");
            return;
        }
        if (bytes.Length == 0)
        {
            // Checked before anything opens it: a pipe or a device in the file's place would block
            // the start or feed it without end, and those show as empty here like an empty file.
            KeepAside("it is empty or not a regular file");
            return;
        }

        PreferenceFile.ReadResult read;
        try
        {
            read = PreferenceFile.Read(bytes);
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or ArgumentException)
        {
            KeepAside(e.Message);
            return;
        }
        foreach (var (key, value) in read.Values) _values[key] = value;
        _unknownVersion = read.UnknownVersion;
        if (read.HasDamagedText)
        {
            // The damaged entries would vanish with the next save: a copy keeps them for the player,
            // and the good ones are written back soon so the file is whole again.
            var copy = CopyAside("damaged");
            _changes++;
            Report(LogLevel.Warning, $"The settings file {FilePath} is damaged (entries skipped: {string.Join(", ", read.Skipped)}); "
                + (copy is null ? "it could not be copied aside" : $"a copy was kept as {copy}") + "; the other settings were kept.");
        }
        else if (read.Skipped.Count > 0)
            Report(LogLevel.Warning, $"The settings file {FilePath} has entries that were skipped: {string.Join(", ", read.Skipped)}; the other settings were kept.");
    }

    /// <summary>
    /// The file's bytes; null when it is larger than <see cref="MaxFileBytes"/>; empty without
    /// opening it when it shows no length (empty, or a pipe or device, which could block or never end).
    /// </summary>
    private byte[]? ReadBounded()
    {
        var info = new FileInfo(FilePath);
        // A link's own length is that of the name it holds; what counts is what it points to.
        if (info.LinkTarget is not null && info.ResolveLinkTarget(returnFinalTarget: true) is FileInfo target) info = target;
        var length = info.Length;
        if (length == 0) return [];
        if (length > MaxFileBytes) return null;
        using var stream = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        // The file may grow while it is read: never more than the limit, whatever its length said.
        var buffer = new byte[MaxFileBytes + 1];
        var total = 0;
        while (total < buffer.Length && stream.Read(buffer, total, buffer.Length - total) is var n and > 0) total += n;
        return total > MaxFileBytes ? null : buffer[..total];
    }

    /// <summary>
    /// The file exists but cannot be read: it is not damaged, so it stays where it is, and this run
    /// neither reads nor overwrites it; the settings live in memory until the game closes.
    /// </summary>
    private void LeaveAlone(string why)
    {
        _leaveFileAlone = true;
        Report(LogLevel.Warning, $"The settings file {FilePath} is left as it is ({why}); the game plays with default settings and does not save them this time.");
    }

    /// <summary>Moves an unreadable settings file out of the way, so the player can still get it back, and says so in one line.</summary>
    private void KeepAside(string why)
    {
        var aside = FreeAsideName("corrupt");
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

    /// <summary>Copies the settings file beside itself under a new name; returns that name, or null when the copy failed.</summary>
    private string? CopyAside(string what)
    {
        var aside = FreeAsideName(what);
        try
        {
            File.Copy(FilePath, aside);
            KeptAsidePath = aside;
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private string FreeAsideName(string what)
    {
        var stamp = _clock.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{FilePath}.{what}-{stamp}";
        for (var n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{FilePath}.{what}-{stamp}-{n}";
        return aside;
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

    /// <summary>A version as written in the file, cut down to letters, digits and a few marks, for a file name.</summary>
    private static string SafeName(string version)
    {
        var chars = version.Where(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '+').Take(16).ToArray();
        return chars.Length > 0 ? new string(chars) : "unknown";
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
