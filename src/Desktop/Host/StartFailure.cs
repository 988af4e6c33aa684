namespace Wobblepot.Desktop.Host;

/// <summary>How a game that cannot start says so: one line on the error output and exit code 1.</summary>
public static class StartFailure
{
    public const int ExitCode = 1;

    /// <summary>The line for a reason that already says what to do.</summary>
    public static string Line(string reason) => $"Wobblepot could not start: {reason}";

    /// <summary>Says why and ends the process; for places that cannot throw back to the start (inside the window library's calls).</summary>
    public static void Exit(string reason) => ExitWith(Line(Sentence(reason)));

    /// <summary>The same for a game that had started: the window's display went away under it.</summary>
    public static void ExitStopped(string reason) => ExitWith($"Wobblepot stopped: {Sentence(reason)}");

    private static string Sentence(string reason) => reason.EndsWith('.') ? reason : reason + ".";

    private static void ExitWith(string line)
    {
        Console.Out.Flush();
        Console.Error.WriteLine(line);
        Console.Error.Flush();
        Environment.Exit(ExitCode);
    }
}
