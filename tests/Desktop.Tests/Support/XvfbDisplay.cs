using System.Diagnostics;

namespace Wobblepot.Desktop.Tests.Support;

/// <summary>
/// An X display for window tests: the one in DISPLAY if there is one, otherwise a private Xvfb
/// server (1280x720, 24-bit) on a free display number, stopped when the tests are done.
/// </summary>
public sealed class XvfbDisplay : IDisposable
{
    private readonly Process? _server;

    public XvfbDisplay() : this(null) { }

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

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<XvfbDisplay>
{
    /// <summary>Tests that open real windows share one display and run one after another.</summary>
    public const string Name = "Window";
}
