/*
 * Starts the game from the command line: the arguments are parsed, help or an error ends the
 * process at once, and otherwise a host is built, run and disposed, its result becoming the exit
 * code.
 */
using Wobblepot.Content;
using Wobblepot.Desktop.Host;
using Wobblepot.Desktop.Options;

namespace Wobblepot.Desktop;

public static class Program
{
    /// <summary>Exit code of a run that could not start (no display, unreadable replay...).</summary>
    public const int StartFailedExitCode = StartFailure.ExitCode;

    public static int Main(string[] args)
    {
        var parsed = new DesktopOptionsParser(GameContent.SceneNames).Parse(args);
        if (parsed.HelpText is { } help)
        {
            Console.Out.Write(help);
            return 0;
        }
        if (parsed.Options is not { } options)
        {
            Console.Error.WriteLine(parsed.Error);
            return OptionsParseResult.BadOptionsExitCode;
        }

        // Created before the host and, as a using declaration, disposed after it.
        using var stop = new StopSignals();

        // Only construction is inside the try, so an exception from Run is not reported as a
        // failed start.
        GameHost host;
        try
        {
            host = new GameHost(options, DesktopBackends.Create, Console.Out);
        }
        catch (InvalidDataException e)
        {
            Console.Error.WriteLine($"Cannot read the replay {options.Replay}: {e.Message}");
            return OptionsParseResult.BadOptionsExitCode;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BackendUnavailableException)
        {
            Console.Error.WriteLine(StartFailure.Line(e.Message));
            return StartFailedExitCode;
        }
        using (host)
        {
            stop.LoopStarted();
            return host.Run(stop.Token);
        }
    }
}
