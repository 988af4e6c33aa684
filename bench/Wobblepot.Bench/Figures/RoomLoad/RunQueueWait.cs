using System.Globalization;

namespace Wobblepot.Bench.Figures.RoomLoad;

/// <summary>
/// How long a process's threads sat ready to run but waiting for a core, from the kernel's
/// scheduler statistics (/proc/PID/task/*/schedstat, the second number: nanoseconds on a run
/// queue). On a machine shared with others this tells a process that was slow from one that was
/// kept waiting; elsewhere it reads as nothing (NaN).
/// </summary>
public static class RunQueueWait
{
    /// <summary>Seconds the calling thread has waited for a core so far; NaN where the kernel does not say.</summary>
    public static double ThisThreadSeconds()
    {
        try
        {
            var fields = File.ReadAllText("/proc/thread-self/schedstat").Split(' ', StringSplitOptions.RemoveEmptyEntries);
            return fields.Length >= 2 && long.TryParse(fields[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var waited) ? waited / 1e9 : double.NaN;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return double.NaN; }
    }

    /// <summary>Seconds every thread of process <paramref name="pid"/> has waited for a core so far; NaN where the kernel does not say.</summary>
    public static double Seconds(int pid)
    {
        var tasks = $"/proc/{pid.ToString(CultureInfo.InvariantCulture)}/task";
        if (!Directory.Exists(tasks)) return double.NaN;
        double total = 0;
        foreach (var task in Directory.EnumerateDirectories(tasks))
        {
            try
            {
                var fields = File.ReadAllText(Path.Combine(task, "schedstat")).Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (fields.Length >= 2 && long.TryParse(fields[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var waited)) total += waited / 1e9;
            }
            catch (IOException) { } // a thread that ended meanwhile
            catch (UnauthorizedAccessException) { return double.NaN; }
        }
        return total;
    }
}
