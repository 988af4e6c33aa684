using Wobblepot.Platform.Diagnostics;
using Wobblepot.Platform.Preferences;

namespace Wobblepot.Platform.Tests.Preferences;

/// <summary>A fresh settings folder for one test, removed afterwards, with a log that keeps what the store said.</summary>
public sealed class PrefsFolder : IDisposable
{
    /// <summary>The wall-clock moment a file kept aside is stamped with: 2026-12-22 18:41:00.</summary>
    public static readonly DateTimeOffset Now = new(2026, 12, 22, 18, 41, 0, TimeSpan.Zero);
    public const string Stamp = "20261222-184100";

    public PrefsFolder()
    {
        Folder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "wobblepot-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
    }

    public string Folder { get; }
    public string FilePath => System.IO.Path.Combine(Folder, FilePreferenceStore.FileName);
    public string AsidePath => FilePath + ".corrupt-" + Stamp;
    public List<(LogLevel Level, string Line)> Log { get; } = new();
    public FixedClock Clock { get; } = new(Now);

    public FilePreferenceStore Open(double saveDelaySeconds = 1.0) =>
        new(Folder, (level, line) => Log.Add((level, line)), Clock) { SaveDelaySeconds = saveDelaySeconds, RetryDelaySeconds = 5.0 };

    /// <summary>Every name in the folder, files and folders, sorted.</summary>
    public string[] Entries() => Directory.EnumerateFileSystemEntries(Folder).Select(System.IO.Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }

    public sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public DateTimeOffset Current { get; set; } = now;
        public override DateTimeOffset GetUtcNow() => Current;
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }
}
