using Wobblepot.Desktop.Host;
using Wobblepot.Desktop.Tests.Support;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Texts;
using Wobblepot.Platform.Preferences;

namespace Wobblepot.Desktop.Tests.Window;

/// <summary>
/// A display that answers the game's checks and then lets the window library in late or not at
/// all: the game opens its window or says in one line why it cannot, with exit code 1, and never
/// ends with a segmentation fault (exit code 139 from a shell).
/// </summary>
[Collection(WindowCollection.Name)]
public class LostDisplayTests
{
    private static readonly string[] Args = ["--frames", "5", "--prefs-dir", "{dir}/prefs", "--screenshot", "{dir}/shot.png"];

    [Fact]
    public void A_display_that_resets_whenever_its_last_client_leaves_still_gets_the_window()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var real = XvfbDisplay.Private([]);
        using var gate = GatedDisplay.ResettingWhenIdle(real.Display);
        using var dir = new TempFolder();
        var run = GameProcess.Run(Args, dir.Path, gate.Display);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.StandardOutput}\n{run.StandardError}");
        Assert.True(File.Exists(run.PathOf("shot.png")));
    }

    /// <param name="language">The stored language index, or null for settings that name none (the line is English then).</param>
    [Theory]
    [InlineData(null)]
    [InlineData(GameLanguage.DefaultIndex)]
    [InlineData(GameLanguage.SpanishIndex)]
    [InlineData(GameLanguage.EnglishIndex)]
    public void A_display_that_takes_no_connection_after_the_checks_is_told_in_one_line_in_the_players_language(int? language)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var real = XvfbDisplay.Private([]);
        using var gate = GatedDisplay.FirstOnly(real.Display);
        using var dir = new TempFolder();
        if (language is { } index)
        {
            var prefs = new FilePreferenceStore(dir.Combine("prefs"));
            prefs.SetInt(PreferenceKeys.Language, index);
            prefs.Save();
        }
        var texts = GameTexts.For(language is { } chosen ? GameLanguage.FromIndex(chosen) : TextLanguage.English);
        var run = GameProcess.Run(Args, dir.Path, gate.Display);
        Assert.True(run.ExitCode == 1, $"exit code {run.ExitCode}\n{run.StandardOutput}\n{run.StandardError}");
        var lead = texts.Format(TextKeys.Start.Failed, "");
        var line = Assert.Single(run.StandardError.Split('\n'), l => l.StartsWith(lead));
        Assert.Equal(texts.Format(TextKeys.Start.Failed, texts.Format(TextKeys.Start.WindowRefused, gate.Display, OpenGlProbe.Advice)), line);
        Assert.Contains("--headless", line);
        Assert.False(File.Exists(run.PathOf("shot.png")));
    }
}
