using System.Diagnostics;

namespace Wobblepot.Desktop.Tests.Support;

/// <summary>What a run of the real executable left behind.</summary>
public sealed record GameRun(int ExitCode, string StandardOutput, string StandardError, string Folder)
{
    public string PathOf(string name) => Path.Combine(Folder, name);
}

/// <summary>
/// Runs the built game executable (Wobblepot.Desktop.dll, copied next to the tests) in a folder of the
/// test's that also holds its settings, log and screenshot.
/// </summary>
public static class GameProcess
{
    /// <summary>Long enough for a slow machine to draw a few hundred software-rendered frames.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromMinutes(2);

    /// <summary>
    /// For a window that plays online against the test's headless game: a long match of real-time frames,
    /// which a busy machine draws at a fraction of its 60 a second.
    /// </summary>
    public static readonly TimeSpan OnlineTimeout = TimeSpan.FromMinutes(5);

    public static string ExecutablePath
    {
        get
        {
            var dll = Path.Combine(AppContext.BaseDirectory, "Wobblepot.Desktop.dll");
            if (!File.Exists(dll)) throw new FileNotFoundException("The game executable is not next to the tests.", dll);
            return dll;
        }
    }

    /// <param name="args">Options for the game; "{dir}" in any of them is replaced by the run's folder.</param>
    /// <param name="folder">Working folder of the run; its settings and logs stay inside it.</param>
    /// <param name="display">DISPLAY for the run; null runs without one.</param>
    /// <param name="launcher">A command that starts the game's command after its own arguments (to change how it runs), or null.</param>
    public static GameRun Run(IEnumerable<string> args, string folder, string? display = null, TimeSpan? timeout = null, IReadOnlyList<string>? launcher = null)
    {
        var start = new ProcessStartInfo(launcher?[0] ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = folder,
        };
        if (launcher is not null)
        {
            foreach (var a in launcher.Skip(1)) start.ArgumentList.Add(a);
            start.ArgumentList.Add("dotnet");
        }
        start.ArgumentList.Add(ExecutablePath);
        foreach (var a in args) start.ArgumentList.Add(a.Replace("{dir}", folder));
        if (display is null) start.Environment.Remove("DISPLAY");
        else start.Environment["DISPLAY"] = display;
        // Anything the game keeps in the user's folders stays inside the run's folder.
        start.Environment["XDG_DATA_HOME"] = Path.Combine(folder, "data");
        start.Environment["XDG_STATE_HOME"] = Path.Combine(folder, "state");

        using var process = Process.Start(start) ?? throw new InvalidOperationException("The game did not start.");
        process.StandardInput.Close();
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout ?? DefaultTimeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException($"The game ran past {timeout ?? DefaultTimeout} with {string.Join(' ', start.ArgumentList)}.\nOutput:\n{stdout.GetAwaiter().GetResult()}\nErrors:\n{stderr.GetAwaiter().GetResult()}");
        }
        process.WaitForExit();
        return new GameRun(process.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult(), folder);
    }
}
