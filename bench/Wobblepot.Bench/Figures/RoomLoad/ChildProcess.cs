using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Wobblepot.Bench.Figures.RoomLoad;

/// <summary>A server process for the load figure: started on a loopback port it picks, measured through /proc, stopped at the end.</summary>
public sealed class ChildProcess : IDisposable
{
    private readonly Process _process;

    private ChildProcess(Process process, int port)
    {
        _process = process;
        Port = port;
    }

    public int Port { get; }

    /// <summary>
    /// Starts `dotnet DLL ARGS` (on <paramref name="cores"/> only, when given) and waits for the line that names its port;
    /// <paramref name="onLine"/> hears every line (on another thread).
    /// </summary>
    public static ChildProcess Start(string dll, IEnumerable<string> args, Regex portLine, Action<string>? onLine = null, string? cores = null)
    {
        var start = CpuPlan.Command("dotnet", cores);
        start.RedirectStandardOutput = true;
        start.RedirectStandardInput = true;
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        var process = Process.Start(start) ?? throw new InvalidOperationException($"{dll} did not start");
        var port = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null) onLine?.Invoke(e.Data);
            if (e.Data is not null && portLine.Match(e.Data) is { Success: true } m) port.TrySetResult(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
        };
        process.BeginOutputReadLine();
        if (!port.Task.Wait(TimeSpan.FromSeconds(30)))
        {
            process.Kill(true);
            throw new TimeoutException($"{Path.GetFileName(dll)} did not name its port");
        }
        return new ChildProcess(process, port.Task.Result);
    }

    /// <summary>CPU seconds the process has used (user and system).</summary>
    public double CpuSeconds
    {
        get
        {
            _process.Refresh();
            return _process.TotalProcessorTime.TotalSeconds;
        }
    }

    /// <summary>Seconds its threads have waited for a core so far (see <see cref="RunQueueWait"/>).</summary>
    public double WaitedSeconds => RunQueueWait.Seconds(_process.Id);

    /// <summary>Resident memory now, in bytes.</summary>
    public long ResidentBytes
    {
        get
        {
            _process.Refresh();
            return _process.WorkingSet64;
        }
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            try { _process.StandardInput.Close(); } catch (IOException) { }
            if (OperatingSystem.IsLinux()) _ = Kill(_process.Id, 15);
            if (!_process.WaitForExit(10_000)) _process.Kill(true);
        }
        _process.Dispose();
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);
}
