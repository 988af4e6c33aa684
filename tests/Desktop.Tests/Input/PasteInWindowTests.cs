using System.Diagnostics;
using System.Globalization;
using Wobblepot.Desktop.Tests.Support;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Player;
using Wobblepot.Platform.Preferences;
using Answer = Wobblepot.Desktop.Tests.Support.LoopbackHttpServer.Answer;

namespace Wobblepot.Desktop.Tests.Input;

/// <summary>
/// The real game in a real window on the skin screen: an address copied to the display's
/// clipboard (with the line break a terminal copy ends with) is pasted into the body field with
/// Ctrl+V, the preview downloads it, and the address is kept in the settings.
/// </summary>
[Collection(WindowCollection.Name)]
public class PasteInWindowTests(XvfbDisplay display)
{
    private const int Width = 1280, Height = 720, BodyRow = 2;

    [Fact]
    public async Task An_address_pasted_with_ctrl_v_is_downloaded_and_kept()
    {
        await using var server = new LoopbackHttpServer();
        var body = server.Put("shirt.png", Answer.Ok(TestPictures.Png(16, 16, r: 250, g: 20, b: 230)));
        using var folder = new TempFolder();
        var prefs = new FilePreferenceStore(folder.Combine("prefs"));
        prefs.SetInt(PreferenceKeys.CustomSkin, ChangeSkin.CustomSkinsOn);
        prefs.Save();
        using var clipboard = Clipboard.Serve(display.Display, body + "\n");

        var run = Task.Run(() => GameProcess.Run(new[]
        {
            "--scene", SceneNames.Skins, "--size", $"{Width}x{Height}", "--frames", "600", "--fixed-dt", "0.016667",
            "--prefs-dir", "{dir}/prefs", "--log", "{dir}/game.log",
        }, folder.Path, display.Display));

        // Until the screen is up the keys land on nothing. Ctrl+A first, so a second paste
        // replaces the first instead of adding to it.
        var field = Game.Frontend.SkinScreen.FieldRect(Width, Height, BodyRow).Center;
        var x = ((int)field.X).ToString(CultureInfo.InvariantCulture);
        var y = ((int)field.Y).ToString(CultureInfo.InvariantCulture);
        for (var i = 0; i < 60 && !run.IsCompleted && server.Requests.Count == 0; i++)
        {
            display.Xdotool("mousemove", x, y, "click", "1", "key", "ctrl+a", "key", "ctrl+v");
            await Task.WhenAny(run, Task.Delay(300));
        }

        var result = await run;
        Assert.True(result.ExitCode == 0, $"The game exited {result.ExitCode}.\n{result.StandardOutput}\n{result.StandardError}");
        Assert.Contains("shirt.png", server.Requests);
        Assert.Equal(body, new FilePreferenceStore(folder.Combine("prefs")).GetString(PreferenceKeys.BodyUrl));
    }


    /// <summary>xclip holding a text on the display's clipboard until disposed.</summary>
    private sealed class Clipboard : IDisposable
    {
        private readonly Process _xclip;

        private Clipboard(Process xclip) => _xclip = xclip;

        public static Clipboard Serve(string display, string text)
        {
            var start = new ProcessStartInfo("xclip") { UseShellExecute = false, RedirectStandardInput = true, RedirectStandardError = true, RedirectStandardOutput = true };
            // In the foreground, so the test owns the process and stops it.
            foreach (var a in new[] { "-selection", "clipboard", "-in", "-quiet" }) start.ArgumentList.Add(a);
            start.Environment["DISPLAY"] = display;
            var xclip = Process.Start(start) ?? throw new InvalidOperationException("xclip did not start; install xclip");
            xclip.StandardInput.Write(text);
            xclip.StandardInput.Close();
            return new Clipboard(xclip);
        }

        public void Dispose()
        {
            try { if (!_xclip.HasExited) _xclip.Kill(); } catch (InvalidOperationException) { }
            _xclip.WaitForExit(5000);
            _xclip.Dispose();
        }
    }
}
