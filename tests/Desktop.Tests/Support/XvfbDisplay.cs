using System.Diagnostics;

namespace Wobblepot.Desktop.Tests.Support;

/// <summary>
/// An X display for window tests: a private Xvfb server (1280x720, 24-bit) on a free display
/// number, stopped when the tests are done; or the one in DISPLAY, for the first collection of
/// window tests that asks (and for every one when Xvfb is not installed).
/// </summary>
public sealed class XvfbDisplay : IDisposable
{
    private readonly Process? _server;

    // Only one collection at a time may use DISPLAY: the collections run side by side, and a window that
    // locks the cursor or an xdotool click meant for another window must not meet a stranger's window.
    private static int _sharedTaken;

    public XvfbDisplay() : this(SharedOrOwn()) { }

    private static IReadOnlyList<string>? SharedOrOwn() =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || Interlocked.Exchange(ref _sharedTaken, 1) == 0 || !XvfbInstalled()
            ? null
            : [];

    private static bool XvfbInstalled() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => d.Length > 0 && File.Exists(Path.Combine(d, "Xvfb")));

    /// <summary>A server of the test's own, started even when DISPLAY is set, with these options added (e.g. one without an extension).</summary>
    public static XvfbDisplay Private(IReadOnlyList<string> serverOptions) => new(serverOptions);

    private XvfbDisplay(IReadOnlyList<string>? serverOptions)
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (serverOptions is null && !string.IsNullOrEmpty(existing))
        {
            Display = existing;
            return;
        }

        // -displayfd makes Xvfb pick a free display number itself and print it once it accepts
        // connections, so there is neither a race for the number nor a guess at when it is ready.
        var start = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-noreset" }.Concat(serverOptions ?? []))
            start.ArgumentList.Add(a);
        try
        {
            _server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("Window tests need an X display: set DISPLAY, or install Xvfb (apt-get install xvfb).", e);
        }
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        var line = _server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30)).GetAwaiter().GetResult();
        if (line is null || !int.TryParse(line.Trim(), out var number))
        {
            Dispose();
            throw new InvalidOperationException($"Xvfb did not report a display number (it said '{line}').");
        }
        Display = ":" + number;
    }

    /// <summary>The DISPLAY value for programs that should open their windows here.</summary>
    public string Display { get; }

    /// <summary>True when this fixture started the server (and will stop it).</summary>
    public bool Owned => _server is not null;

    /// <summary>Runs xdotool on this display (input as the display's own keyboard and mouse send it), waiting at most 5 s.</summary>
    public void Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = Display;
        using var p = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start; install xdotool");
        if (!p.WaitForExit(5000)) p.Kill();
    }

    public void Dispose()
    {
        if (_server is null) return;
        try
        {
            if (!_server.HasExited)
            {
                _server.Kill();
                _server.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        _server.Dispose();
    }
}

/// <summary>
/// Tests that open real windows run one after another within a collection, on its own display; the
/// collections run side by side, each a share of the windows' time.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<XvfbDisplay>
{
    /// <summary>The front end's screens, the window itself, and input sent through the display.</summary>
    public const string Name = "Window";
}

[CollectionDefinition(Name)]
public sealed class PictureWindowCollection : ICollectionFixture<XvfbDisplay>
{
    /// <summary>Screenshots of the map and the skin screen's preview.</summary>
    public const string Name = "Window pictures";
}

[CollectionDefinition(Name)]
public sealed class SettingsWindowCollection : ICollectionFixture<XvfbDisplay>
{
    /// <summary>The settings panels, played in the window.</summary>
    public const string Name = "Window settings";
}

/// <summary>
/// Windows that play online against a headless game in real time, one after another: each match is
/// paced by the frames its windows draw, two windows (or a window and the headless game) must not
/// fall too far apart, and the more windows draw at once on a busy machine, the further apart they fall.
/// </summary>
[CollectionDefinition(Name)]
public sealed class OnlineWindowCollection : ICollectionFixture<XvfbDisplay>
{
    public const string Name = "Window online";
}
