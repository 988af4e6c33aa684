using System.Diagnostics;
using System.Globalization;

namespace Wobblepot.Bench.Figures.RoomLoad;

/// <summary>
/// Disjoint cores for a figure of several processes on one machine: each server node its own few,
/// Redis one, and the load the rest, so that what the nodes serve is not what the load's own
/// threads leave them. The same cores go to the load whatever the number of nodes, so 1, 2 and 3
/// nodes are driven alike. Other users of the machine are not kept off these cores: on a shared
/// machine the figure still moves with them.
/// </summary>
public sealed record CpuPlan(IReadOnlyList<string> NodeCores, string RedisCores, string LoadCores, int LoadCoreCount, string AllCores)
{
    /// <summary>Cores the load needs at least, for its driver threads and the probes beside them.</summary>
    public const int LeastLoadCores = 4;

    /// <summary>A plan for up to <paramref name="nodes"/> nodes of <paramref name="perNode"/> cores each, or null with the reason.</summary>
    public static CpuPlan? For(int nodes, int perNode, out string why)
    {
        why = "";
        var taskset = OnPath("taskset");
        if (!OperatingSystem.IsLinux() || taskset is null) { why = "taskset is not on this machine"; return null; }
        var cores = Allowed();
        var need = nodes * perNode + 1 + LeastLoadCores;
        if (cores.Count < need) { why = $"{cores.Count} cores allowed, {need} needed"; return null; }
        var nodeCores = Enumerable.Range(0, nodes).Select(k => List(cores.Skip(k * perNode).Take(perNode))).ToArray();
        var redis = List(cores.Skip(nodes * perNode).Take(1));
        var load = cores.Skip(nodes * perNode + 1).ToArray();
        return new CpuPlan(nodeCores, redis, List(load), load.Length, List(cores));
    }

    /// <summary>Puts every thread of this process (and so every thread it starts later) on <paramref name="cores"/>.</summary>
    public static void PinThisProcess(string cores)
    {
        var start = new ProcessStartInfo("taskset") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-a", "-p", "-c", cores, Environment.ProcessId.ToString(CultureInfo.InvariantCulture) }) start.ArgumentList.Add(a);
        using var p = Process.Start(start) ?? throw new InvalidOperationException("taskset did not start");
        p.StandardOutput.ReadToEnd();
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"taskset could not pin the load to cores {cores}: {error.Trim()}");
    }

    /// <summary>The cores this process may run on, from the kernel's own list.</summary>
    private static List<int> Allowed()
    {
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("Cpus_allowed_list:", StringComparison.Ordinal));
        var cores = new List<int>();
        if (line is null) return Enumerable.Range(0, Environment.ProcessorCount).ToList();
        foreach (var part in line["Cpus_allowed_list:".Length..].Trim().Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var range = part.Split('-');
            var from = int.Parse(range[0], CultureInfo.InvariantCulture);
            var to = range.Length > 1 ? int.Parse(range[1], CultureInfo.InvariantCulture) : from;
            for (var c = from; c <= to; c++) cores.Add(c);
        }
        return cores;
    }

    private static string List(IEnumerable<int> cores) => string.Join(",", cores.Select(c => c.ToString(CultureInfo.InvariantCulture)));

    private static string? OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    /// <summary>A start of <paramref name="file"/> on <paramref name="cores"/> (through taskset), or as it is with no cores; arguments follow.</summary>
    public static ProcessStartInfo Command(string file, string? cores)
    {
        var start = new ProcessStartInfo(cores is null ? file : "taskset") { UseShellExecute = false };
        if (cores is null) return start;
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(cores);
        start.ArgumentList.Add(file);
        return start;
    }
}
