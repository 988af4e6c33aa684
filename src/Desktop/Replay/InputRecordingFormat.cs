using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Wobblepot.Platform.Input;

namespace Wobblepot.Desktop.Replay;

/// <summary>
/// The input recording file: JSON lines, UTF-8.
/// <para>Line 1 is the header:
/// <c>{"wobblepotInput":1,"seed":42,"fixedDt":0.016666668,"scene":"Showcase","width":1280,"height":720}</c>
/// ("seed", "fixedDt" and "scene" may be null).</para>
/// <para>Then one line per frame, in order, frame numbers counting from 1:
/// <c>{"frame":3,"dt":0.0171,"keys":["W","Space"],"mouse":["Left"],"pos":[640,360],"delta":[4,-2],
/// "scroll":1,"left":[0,1],"right":[0.5,0],"pad":["South"],"text":"hi","hash":"9f0c..."}</c>.
/// Only "frame" is always there; a missing field means nothing held, zero or empty. "dt" (seconds)
/// is written only when the run had no fixed frame time. "hash" is the world's state at the end of
/// that frame, so a replay can tell the frame where it first went another way.</para>
/// </summary>
public static class InputRecordingFormat
{
    public const int Version = 1;
    private const string VersionField = "wobblepotInput";

    public static string WriteHeader(RecordingHeader header)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber(VersionField, Version);
            if (header.Seed is { } seed) w.WriteNumber("seed", seed); else w.WriteNull("seed");
            if (header.FixedDt is { } dt) w.WriteNumber("fixedDt", dt); else w.WriteNull("fixedDt");
            if (header.Scene is { } scene) w.WriteString("scene", scene); else w.WriteNull("scene");
            w.WriteNumber("width", header.Width);
            w.WriteNumber("height", header.Height);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Reads line 1. Its values pass the checks the command line's do (a seed that fits, a frame
    /// time the clock keeps, a window size the window can have): a recording is outside input too.
    /// </summary>
    public static RecordingHeader ReadHeader(string line)
    {
        using var doc = Parse(line, 1);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(VersionField, out var v) || v.ValueKind != JsonValueKind.Number)
            throw new InvalidDataException("line 1: not a Wobblepot input recording (no \"wobblepotInput\" field).");
        if (!v.TryGetInt32(out var version) || version != Version)
            throw new InvalidDataException($"line 1: recording format {v.GetRawText()}; this build reads format {Version}.");

        int? seed = null;
        if (Field(root, "seed") is { } s)
        {
            if (s.ValueKind != JsonValueKind.Number || !s.TryGetInt32(out var n))
                throw Bad("seed", "a whole number from -2147483648 to 2147483647", s);
            seed = n;
        }
        float? fixedDt = null;
        if (Field(root, "fixedDt") is { } d)
        {
            if (d.ValueKind != JsonValueKind.Number || !d.TryGetSingle(out var dt) || !Options.OptionLimits.IsFrameTime(dt))
                throw Bad("fixedDt", Options.OptionLimits.FrameTimeForm, d);
            fixedDt = dt;
        }
        string? scene = null;
        if (Field(root, "scene") is { } sc)
        {
            if (sc.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(sc.GetString()))
                throw Bad("scene", "a scene name", sc);
            scene = sc.GetString();
        }
        return new RecordingHeader(seed, fixedDt, scene, Side(root, "width", 1280), Side(root, "height", 720));
    }

    /// <summary>A field that is there and not null.</summary>
    private static JsonElement? Field(JsonElement root, string name) =>
        root.TryGetProperty(name, out var e) && e.ValueKind != JsonValueKind.Null ? e : null;

    private static int Side(JsonElement root, string name, int absent)
    {
        if (Field(root, name) is not { } e) return absent;
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var n) && Options.OptionLimits.IsSide(n)) return n;
        throw Bad(name, $"a window side of {Options.OptionLimits.MinSide} to {Options.OptionLimits.MaxSide} pixels", e);
    }

    private static InvalidDataException Bad(string field, string form, JsonElement got) =>
        new($"line 1: \"{field}\" must be {form}; got {Shorten(got.GetRawText())}.");

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";

    public static string WriteFrame(RecordedFrame frame)
    {
        var s = frame.Input;
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("frame", frame.Frame);
            if (frame.DeltaTime is { } dt) w.WriteNumber("dt", dt);
            Names(w, "keys", s.KeysHeld.OrderBy(k => k));
            Names(w, "keytaps", s.KeysPressed.OrderBy(k => k));
            Names(w, "mouse", s.MouseHeld.OrderBy(b => b));
            Names(w, "taps", s.MousePressed.OrderBy(b => b));
            Pair(w, "pos", s.MousePosition);
            Pair(w, "delta", s.MouseDelta);
            if (s.ScrollDelta != 0f) w.WriteNumber("scroll", s.ScrollDelta);
            Pair(w, "left", s.GamepadLeftStick);
            Pair(w, "right", s.GamepadRightStick);
            Names(w, "pad", s.GamepadHeld.OrderBy(b => b));
            if (s.TypedText.Length > 0) w.WriteString("text", s.TypedText);
            if (frame.StateHash is { } hash) w.WriteString("hash", hash.ToString("x16", CultureInfo.InvariantCulture));
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <param name="lineNumber">For messages: the line's number in the file, from 1.</param>
    public static RecordedFrame ReadFrame(string line, int lineNumber)
    {
        using var doc = Parse(line, lineNumber);
        var root = doc.RootElement;
        try
        {
            if (!root.TryGetProperty("frame", out var f) || f.ValueKind != JsonValueKind.Number)
                throw new InvalidDataException("no \"frame\" number");
            var s = new InputSnapshot();
            ReadNames<Key>(root, "keys", s.KeysHeld);
            ReadNames<Key>(root, "keytaps", s.KeysPressed);
            ReadNames<MouseButton>(root, "mouse", s.MouseHeld);
            ReadNames<MouseButton>(root, "taps", s.MousePressed);
            ReadNames<GamepadButton>(root, "pad", s.GamepadHeld);
            s.MousePosition = ReadPair(root, "pos");
            s.MouseDelta = ReadPair(root, "delta");
            s.GamepadLeftStick = ReadPair(root, "left");
            s.GamepadRightStick = ReadPair(root, "right");
            if (root.TryGetProperty("scroll", out var scroll)) s.ScrollDelta = scroll.GetSingle();
            if (root.TryGetProperty("text", out var text)) s.TypedText = text.GetString() ?? "";
            float? dt = root.TryGetProperty("dt", out var d) ? d.GetSingle() : null;
            ulong? hash = null;
            if (root.TryGetProperty("hash", out var h))
            {
                if (!ulong.TryParse(h.GetString(), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var parsed))
                    throw new InvalidDataException("\"hash\" is not a hexadecimal number");
                hash = parsed;
            }
            return new RecordedFrame(f.GetInt32(), s, dt, hash);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or InvalidDataException)
        {
            throw new InvalidDataException($"line {lineNumber}: {e.Message}", e);
        }
    }

    private static JsonDocument Parse(string line, int lineNumber)
    {
        try { return JsonDocument.Parse(line); }
        catch (JsonException e) { throw new InvalidDataException($"line {lineNumber}: not JSON ({e.Message})", e); }
    }

    private static void Names<T>(Utf8JsonWriter w, string name, IEnumerable<T> values) where T : struct, Enum
    {
        var list = values.ToList();
        if (list.Count == 0) return;
        w.WriteStartArray(name);
        foreach (var v in list) w.WriteStringValue(v.ToString());
        w.WriteEndArray();
    }

    private static void Pair(Utf8JsonWriter w, string name, Vector2 v)
    {
        if (v == Vector2.Zero) return;
        w.WriteStartArray(name);
        w.WriteNumberValue(v.X);
        w.WriteNumberValue(v.Y);
        w.WriteEndArray();
    }

    private static void ReadNames<T>(JsonElement root, string name, HashSet<T> into) where T : struct, Enum
    {
        if (!root.TryGetProperty(name, out var array)) return;
        foreach (var e in array.EnumerateArray())
        {
            var text = e.GetString();
            // Names only: a number would parse too, and mean nothing to a reader of the file.
            if (string.IsNullOrEmpty(text) || !char.IsLetter(text[0]) || !Enum.TryParse<T>(text, ignoreCase: false, out var value) || !Enum.IsDefined(value))
                throw new InvalidDataException($"unknown {typeof(T).Name} \"{text}\" in \"{name}\"");
            into.Add(value);
        }
    }

    private static Vector2 ReadPair(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var array)) return Vector2.Zero;
        if (array.GetArrayLength() != 2) throw new InvalidDataException($"\"{name}\" needs two numbers");
        return new Vector2(array[0].GetSingle(), array[1].GetSingle());
    }
}

/// <summary>How the recorded run was started; a replay starts the same way unless told otherwise.</summary>
public sealed record RecordingHeader(int? Seed, float? FixedDt, string? Scene, int Width, int Height);

/// <summary>One frame of a recording: its number (from 1), its input, its frame time when not fixed, and the world's state hash after it.</summary>
public sealed record RecordedFrame(int Frame, InputSnapshot Input, float? DeltaTime, ulong? StateHash);
