using System.Diagnostics;
using System.Globalization;

namespace Wobblepot.Bench;

/// <summary>
/// What this process holds in memory: resident in all and its peak, and on Linux how much of it is
/// the process's own (heap, GPU copies the software renderer keeps, the managed heap) against
/// mapped files (the runtime's and drivers' code), from /proc/self/status.
/// </summary>
public static class ProcessMemory
{
    private const double Mb = 1024.0 * 1024.0;

    public static double ResidentMb() => Process.GetCurrentProcess().WorkingSet64 / Mb;

    public static double PeakMb() => Process.GetCurrentProcess().PeakWorkingSet64 / Mb;

    /// <summary>Resident memory of the process's own (anonymous) pages, or -1 where the system does not say.</summary>
    public static double AnonymousMb() => Rollup("RssAnon:");

    /// <summary>Resident memory of mapped files (code and data of the runtime, the drivers, the game), or -1.</summary>
    public static double FileMb() => Rollup("RssFile:");

    /// <summary>Managed heap: bytes the collector has committed, and of that how much is live after the last collection.</summary>
    public static (double CommittedMb, double HeapMb) Managed()
    {
        var info = GC.GetGCMemoryInfo();
        return (info.TotalCommittedBytes / Mb, info.HeapSizeBytes / Mb);
    }

    /// <summary>Bytes of managed objects still reachable, after a full collection.</summary>
    public static double LiveManagedMb() => GC.GetTotalMemory(forceFullCollection: true) / Mb;

    /// <summary>Resident memory once the collector has gone over everything: what is held, not what waits to be collected.</summary>
    public static double SettledMb()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        return ResidentMb();
    }

    /// <summary>
    /// For looking into where memory goes: with WOBBLEPOT_BENCH_SMAPS set to a folder, the whole
    /// /proc/self/smaps is copied there as "<paramref name="point"/>.smaps".
    /// </summary>
    public static void Snapshot(string point)
    {
        var folder = Environment.GetEnvironmentVariable("WOBBLEPOT_BENCH_SMAPS");
        if (string.IsNullOrEmpty(folder) || !File.Exists("/proc/self/smaps")) return;
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, point + ".smaps"), File.ReadAllText("/proc/self/smaps"));
    }

    private static double Rollup(string field)
    {
        const string path = "/proc/self/status";
        if (!File.Exists(path)) return -1;
        foreach (var line in File.ReadLines(path))
        {
            if (!line.StartsWith(field, StringComparison.Ordinal)) continue;
            var kb = line[field.Length..].Trim().Split(' ')[0];
            return double.Parse(kb, CultureInfo.InvariantCulture) / 1024.0;
        }
        return -1;
    }
}
