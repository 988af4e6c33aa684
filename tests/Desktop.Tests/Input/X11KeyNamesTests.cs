using System.Diagnostics;
using Wobblepot.Desktop.Input;
using Wobblepot.Desktop.Tests.Support;
using Wobblepot.Platform.Input;

namespace Wobblepot.Desktop.Tests.Input;

/// <summary>Key names follow the X keyboard layout: a private X server switched between layouts, asked for the names the panel shows.</summary>
public sealed class X11KeyNamesTests : IDisposable
{
    private readonly XvfbDisplay _display = XvfbDisplay.Private(Array.Empty<string>());

    private void Layout(string layout)
    {
        var start = new ProcessStartInfo("setxkbmap") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[] { "-display", _display.Display, layout }) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var error = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(30_000), "setxkbmap did not finish");
        Assert.True(p.ExitCode == 0, $"setxkbmap {layout}: {error}");
    }

    public static TheoryData<string, Key[], string> Layouts() => new()
    {
        // The walking keys by position (W A S D), then two more.
        { "us", new[] { Key.W, Key.A, Key.S, Key.D, Key.Q, Key.M }, "W A S D Q M" },
        { "fr", new[] { Key.W, Key.A, Key.S, Key.D, Key.Q, Key.M }, "Z Q S D A ," },
        { "de", new[] { Key.W, Key.A, Key.S, Key.D, Key.Y, Key.Z }, "W A S D Z Y" },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Letters_are_named_as_the_layout_prints_them(string layout, Key[] keys, string names)
    {
        Layout(layout);
        using var x = X11KeyNames.Open(_display.Display);
        Assert.NotNull(x);
        Assert.Equal(names, string.Join(' ', keys.Select(k => x.Name(k))));
        // Keys that print no character keep the game's own names.
        Assert.Null(x.Name(Key.LeftShift));
        Assert.Null(x.Name(Key.Space));
    }

    [Fact]
    public void No_names_without_an_x_display_to_ask()
    {
        Assert.Null(X11KeyNames.Open(":65530"));
    }

    public void Dispose() => _display.Dispose();
}
