/*
 * Converts command-line words into a run's settings and collects what is wrong with them. Parse
 * lets System.CommandLine split the words and stops on its errors, then answers version and help
 * requests, and only then converts the values. Each converter takes the text and a shared error
 * list: null text means the option was not given, and a refused value adds a message and yields
 * null or an empty list. Checks between options follow, on the converted values, and one message
 * in the list is enough to refuse the run.
 */
using System.CommandLine;
using System.Globalization;
using Wobblepot.Desktop.Host;
using Wobblepot.Network.Protocol;

namespace Wobblepot.Desktop.Options;

/// <summary>
/// Turns the command line into <see cref="DesktopOptions"/>, or into a message that says what was
/// wrong and what was expected. Values are read as text and converted here, so each message can
/// name the form it wants.
/// </summary>
public sealed class DesktopOptionsParser
{
    private readonly IReadOnlyList<string> _sceneNames;

    private readonly Option<string?> _scene = Text("--scene", "NAME", "Start in this scene (default: the first in the build order).");
    private readonly Option<string?> _size = Text("--size", "WxH", "Window size in pixels, e.g. 1280x720.");
    private readonly Option<bool> _fullscreen = new("--fullscreen") { Description = "Fill the screen." };
    private readonly Option<string?> _prefsDir = Text("--prefs-dir", "DIR", "Keep the settings file in this folder.");
    private readonly Option<string?> _frames = Text("--frames", "N", "Quit after N frames.");
    private readonly Option<string?> _screenshot = Text("--screenshot", "FILE", "Write the last frame to this PNG file.");
    private readonly Option<string?> _screenshotAt = Text("--screenshot-at", "FRAMES", "Also write these frames (e.g. 300,900) beside the --screenshot file, named after each (shot-300.png).");
    private readonly Option<string?> _fixedDt = Text("--fixed-dt", "SECONDS", "Advance the game clock by exactly this much every frame (0.0001 to 0.1), e.g. 0.016667.");
    private readonly Option<string?> _seed = Text("--seed", "N", "Seed of the game's random numbers.");
    private readonly Option<string?> _record = Text("--record", "FILE", "Record every frame's input to this file.");
    private readonly Option<string?> _replay = Text("--replay", "FILE", "Play back input recorded with --record.");
    private readonly Option<bool> _headless = new("--headless") { Description = "No window and nothing drawn; run as fast as possible." };
    private readonly Option<string?> _log = Text("--log", "FILE", "Also write the log lines to this file.");
    private readonly Option<string?> _fps = Text("--fps", "N", "Frames per second to pace the window at (0: unpaced; default 60).");
    private readonly Option<string?> _audioOut = Text("--audio-out", "FILE", "Write the mixed sound of the run to this WAV file (works without a sound device).");
    private readonly Option<string?> _server = Text("--server", "HOST:PORT", $"The room server for online play (default {Online.ServerAddress.Default}).");
    private readonly Option<bool> _host = new("--host") { Description = "Also run a room server in the game, on the server port, for players on this network." };
    private readonly RootCommand _root;

    /// <param name="sceneNames">The registered scenes, in build order; --scene must name one.</param>
    public DesktopOptionsParser(IReadOnlyList<string> sceneNames)
    {
        _sceneNames = sceneNames;
        _root = new RootCommand("Wobblepot: collect the custard pots in the fog before the monster catches you.");
        // An option must be in this array to be recognised; one that is only declared as a field
        // would be refused as unknown when typed.
        foreach (var o in new Option[] { _scene, _size, _fullscreen, _prefsDir, _frames, _screenshot, _screenshotAt, _fixedDt, _seed, _record, _replay, _headless, _log, _fps, _server, _host, _audioOut })
            _root.Options.Add(o);
    }

    /// <summary>
    /// Static because the field initializers above call it, and those cannot use the instance. The
    /// value stays text, so '12a' after --frames passes the library and is refused by Whole, whose
    /// message gives an example.
    /// </summary>
    private static Option<string?> Text(string name, string helpName, string description) =>
        new(name) { HelpName = helpName, Description = description };

    public OptionsParseResult Parse(IReadOnlyList<string> args)
    {
        var parsed = _root.Parse(args.ToArray());
        // These errors concern the shape of the line, such as an unknown option or a missing
        // value, so they are reported alone, before any value is converted.
        if (parsed.Errors.Count > 0)
            return OptionsParseResult.Fail(string.Join(Environment.NewLine, parsed.Errors.Select(e => e.Message)) + Environment.NewLine + "Run with --help to see the options.");
        // The root command brings a --version option of its own, which is why the word parses.
        // Answering before an action is invoked gives GameVersion.Line instead of the library's
        // text.
        if (args.Contains("--version")) return OptionsParseResult.Help(GameVersion.Line + Environment.NewLine);
        if (parsed.Action is not null && args.Any(a => a is "--help" or "-h" or "-?"))
        {
            var output = new StringWriter();
            parsed.Invoke(new InvocationConfiguration { Output = output, Error = output });
            return OptionsParseResult.Help(output.ToString());
        }

        // The converters add to this one list instead of stopping, so a bad --size and a bad
        // --seed are both reported in one go.
        var errors = new List<string>();
        // Built even when values were refused, so it must not leave this method before the list is
        // checked. With --fps abc, for instance, FpsGiven is true and Fps is 60, and only the
        // added message makes Parse return Fail.
        var options = new DesktopOptions
        {
            Scene = SceneName(parsed.GetValue(_scene), errors),
            Fullscreen = parsed.GetValue(_fullscreen),
            PrefsDir = Folder(parsed.GetValue(_prefsDir), "--prefs-dir", errors),
            Frames = Whole(parsed.GetValue(_frames), "--frames", "a whole number of frames above 0, e.g. 120", min: 1, errors),
            Screenshot = FileName(parsed.GetValue(_screenshot), "--screenshot", "shot.png", errors),
            ScreenshotFrames = FrameList(parsed.GetValue(_screenshotAt), errors),
            FixedDt = Seconds(parsed.GetValue(_fixedDt), errors),
            Seed = Whole(parsed.GetValue(_seed), "--seed", "a whole number, e.g. 42", min: int.MinValue, errors),
            Record = FileName(parsed.GetValue(_record), "--record", "run.jsonl", errors),
            Replay = FileName(parsed.GetValue(_replay), "--replay", "run.jsonl", errors),
            Headless = parsed.GetValue(_headless),
            LogFile = FileName(parsed.GetValue(_log), "--log", "game.log", errors),
            FpsGiven = parsed.GetValue(_fps) is not null,
            Fps = Whole(parsed.GetValue(_fps), "--fps", "a whole number of frames per second, 0 or more, e.g. 60", min: 0, errors) ?? 60,
            AudioOut = FileName(parsed.GetValue(_audioOut), "--audio-out", "run.wav", errors),
        };
        if (parsed.GetValue(_server) is { } server)
        {
            if (Online.ServerAddress.TryParse(server, out var address, out var problem)) options = options with { Server = address };
            else errors.Add($"--server expects HOST:PORT, e.g. {Online.ServerAddress.Default} or [::1]:{GameWire.DefaultPort}; got '{server}': {problem}.");
        }
        options = options with { HostServer = parsed.GetValue(_host) };
        // SizeGiven is set only along with a width and height that passed, so it tells a size
        // asked for from the default one, even when the numbers are equal.
        if (Size(parsed.GetValue(_size), errors) is { } size) options = options with { Width = size.Width, Height = size.Height, SizeGiven = true };

        if (options.Record is not null && options.Replay is not null)
            errors.Add("--record and --replay cannot be used together.");
        // Existence is tested first because RegularFile.Is also returns false for a missing path,
        // which would then be reported as a pipe or a device. A --replay value refused earlier is
        // null here and gets no second message.
        if (options.Replay is not null && !File.Exists(options.Replay))
            errors.Add($"--replay: no such file: {options.Replay}");
        else if (options.Replay is not null && !RegularFile.Is(options.Replay))
            errors.Add($"--replay: not a plain file (a pipe or a device would never end): {options.Replay}");
        if (options.Headless && options.Screenshot is not null)
            errors.Add("--screenshot needs a window; a --headless run draws nothing.");
        if (options.ScreenshotFrames.Count > 0 && options.Screenshot is null)
            errors.Add("--screenshot-at needs --screenshot, which names the pictures.");
        if (options.Headless && options.Fullscreen)
            errors.Add("--fullscreen needs a window; a --headless run has none.");

        return errors.Count > 0 ? OptionsParseResult.Fail(string.Join(Environment.NewLine, errors)) : OptionsParseResult.Run(options);
    }

    private string? SceneName(string? value, List<string> errors)
    {
        if (value is null) return null;
        // The match is exact, capitals included.
        if (_sceneNames.Contains(value, StringComparer.Ordinal)) return value;
        errors.Add($"Unknown scene '{value}'. Scenes: {string.Join(", ", _sceneNames)}");
        return null;
    }

    /// <summary>Most frames one run may be asked to keep pictures of.</summary>
    public const int MostScreenshotFrames = 64;

    // Frame numbers above 0, comma-separated, at most MostScreenshotFrames of them.
    private static IReadOnlyList<int> FrameList(string? value, List<string> errors)
    {
        if (value is null) return Array.Empty<int>();
        // The set sorts the numbers and drops repeats, so '900,300,300' becomes 300, 900, and the
        // limit below counts different frames, not words typed.
        var frames = new SortedSet<int>();
        foreach (var part in value.Split(','))
        {
            // NumberStyles.None takes digits only, so a sign is refused, while 0 parses and needs
            // its own test. An empty part, as in '300,,900' or after a last comma, fails too, and
            // one bad part discards the whole list.
            if (!int.TryParse(part.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
            {
                errors.Add($"--screenshot-at expects frame numbers above 0 separated by commas, e.g. 300,900; got '{value}'.");
                return Array.Empty<int>();
            }
            frames.Add(frame);
        }
        if (frames.Count > MostScreenshotFrames)
        {
            errors.Add($"--screenshot-at takes at most {MostScreenshotFrames} frames; got {frames.Count}.");
            return Array.Empty<int>();
        }
        return frames.ToArray();
    }

    /// <summary>The size form: WIDTHxHEIGHT in pixels, each from 64 to 16384.</summary>
    internal static (int Width, int Height)? Size(string? value, List<string> errors)
    {
        if (value is null) return null;
        // Lower-casing lets 1280X720 through. Spaces are trimmed only at the ends, so '1280 x 720'
        // is refused by the digits-only parse. '1280x720x2' splits in three and '32x720' has a
        // side below 64; both get the same message.
        var parts = value.Trim().ToLowerInvariant().Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && OptionLimits.IsSide(w) && OptionLimits.IsSide(h))
            return (w, h);
        errors.Add($"--size expects {OptionLimits.SizeForm}; got '{value}'.");
        return null;
    }

    private static int? Whole(string? value, string name, string form, int min, List<string> errors)
    {
        if (value is null) return null;
        // The sign is allowed so that --seed can be negative; for --fps -1 it is the minimum that
        // refuses. Spaces, thousands separators and numbers beyond int, such as 3000000000, fail
        // the parse and get the same message.
        if (int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= min) return n;
        errors.Add($"{name} expects {form}; got '{value}'.");
        return null;
    }

    /// <summary>A frame time the game clock keeps exactly: at least a ten-thousandth of a second, at most its longest step.</summary>
    private static float? Seconds(string? value, List<string> errors)
    {
        if (value is null) return null;
        // NumberStyles.Float takes an exponent, so 1e-3 is accepted as 0.001, and the invariant
        // culture wants a point, so 0,016 is refused whatever the system's language. NaN and
        // Infinity also parse; IsFrameTime turns them away.
        if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && OptionLimits.IsFrameTime(s)) return s;
        errors.Add($"--fixed-dt expects {OptionLimits.FrameTimeForm}; got '{value}'.");
        return null;
    }

    /// <summary>
    /// A file the run writes or reads. A folder is refused here, before the run, with what to write
    /// instead: the system would only say "access denied" when the file is opened (for a
    /// screenshot, after the whole run).
    /// </summary>
    private static string? FileName(string? value, string name, string example, List<string> errors)
    {
        if (NonEmpty(value, name, $"a file name, e.g. {example}", errors) is not { } path) return null;
        // The first test finds folders that exist, the trailing separator ones that do not exist
        // yet. For '--log logs/' the message suggests logs/game.log.
        if (Directory.Exists(path) || path.EndsWith(Path.DirectorySeparatorChar) || path.EndsWith(Path.AltDirectorySeparatorChar))
        {
            errors.Add($"{name} expects a file name, but '{path}' is a folder; name a file in it, e.g. {Path.Combine(path, example)}");
            return null;
        }
        return path;
    }

    /// <summary>A folder the run keeps files in (made when missing); a file there is refused before the run.</summary>
    private static string? Folder(string? value, string name, List<string> errors)
    {
        if (NonEmpty(value, name, "a folder", errors) is not { } path) return null;
        // Nothing is created here, and a folder that does not exist yet is accepted.
        if (File.Exists(path))
        {
            errors.Add($"{name} expects a folder, but '{path}' is a file; name a folder (it is made when missing)");
            return null;
        }
        return path;
    }

    private static string? NonEmpty(string? value, string name, string form, List<string> errors)
    {
        // An option left out is null and gets no message; one given as "" or blanks does. A value
        // that passes is returned as typed, outer spaces included.
        if (value is null) return null;
        if (!string.IsNullOrWhiteSpace(value)) return value;
        errors.Add($"{name} expects {form}.");
        return null;
    }
}
