using System.Runtime.InteropServices;
using Wobblepot.Content;
using Wobblepot.Desktop.Host;
using Wobblepot.Desktop.Options;

namespace Wobblepot.Desktop;

public static class Program
{
    /// <summary>Exit code of a run that could not start (no display, unreadable replay...).</summary>
    public const int StartFailedExitCode = 1;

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

        using var cancel = new CancellationTokenSource();
        // Ctrl+C and a polite kill end the loop between frames, so the settings are saved as usual.
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            cancel.Cancel();
        };
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c =>
        {
            c.Cancel = true;
            cancel.Cancel();
        });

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
            Console.Error.WriteLine($"Wobblepot could not start: {e.Message}");
            return StartFailedExitCode;
        }
        using (host)
            return host.Run(cancel.Token);
    }
}
