using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Wobblepot.Platform.Preferences;

/// <summary>
/// The settings file's format: readable JSON where every value names its kind, so an int and a
/// float of the same number come back as what they were:
/// <c>{"version":1,"values":{"language":{"int":1},"ScreamVolume":{"float":-0.35}}}</c>.
/// Floats are written in their shortest exact form, so they read back bit for bit; the
/// non-finite ones, which JSON numbers cannot hold, are written as "NaN", "Infinity", "-Infinity".
/// </summary>
public static class PreferenceFile
{
    public const int Version = 1;
    public const string IntKind = "int";
    public const string FloatKind = "float";
    public const string StringKind = "string";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // The file is for people and for us, never for a web page: keep accents and Chinese as they are.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonWriterOptions CompactOptions = WriterOptions with { Indented = false };

    /// <summary>
    /// The file's bytes for these values (each an int, a float or a string), keys in ordinal order;
    /// indented for people to read, or on one line when <paramref name="compact"/> (a file near its
    /// size limit, which the indentation alone could push past it).
    /// </summary>
    public static byte[] Write(IEnumerable<KeyValuePair<string, object>> values, bool compact = false)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, compact ? CompactOptions : WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            w.WriteStartObject("values");
            foreach (var (key, value) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(key);
                switch (value)
                {
                    case int i:
                        w.WriteNumber(IntKind, i);
                        break;
                    case float f when float.IsFinite(f):
                        w.WriteNumber(FloatKind, f);
                        break;
                    case float f:
                        w.WriteString(FloatKind, f.ToString(CultureInfo.InvariantCulture));
                        break;
                    case string s:
                        w.WriteString(StringKind, s);
                        break;
                    default:
                        throw new ArgumentException($"Setting '{key}' holds a {value?.GetType().Name ?? "null"}, not an int, float or string.");
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>What a read of the file found.</summary>
    public sealed class ReadResult
    {
        /// <summary>The values read, by key (ordinal, case-sensitive).</summary>
        public Dictionary<string, object> Values { get; } = new(StringComparer.Ordinal);
        /// <summary>Entries that were skipped, each as <c>"key" (why)</c>.</summary>
        public List<string> Skipped { get; } = new();
        /// <summary>
        /// Some text of the file is not text at all (bytes that are not UTF-8, a lone surrogate):
        /// the file was damaged, not merely edited, so the game keeps a copy of it.
        /// </summary>
        public bool HasDamagedText { get; internal set; }
        /// <summary>The file's "version" as written, when it is not one this build knows (a newer game wrote it); null otherwise.</summary>
        public string? UnknownVersion { get; internal set; }
    }

    /// <summary>
    /// Reads a settings file. Throws <see cref="FormatException"/> when the file as a whole is not
    /// a settings file (not JSON, cut short, empty, wrong shape); a single bad entry is skipped and
    /// noted instead, so one odd value does not cost the player every other setting.
    /// </summary>
    public static ReadResult Read(ReadOnlySpan<byte> bytes)
    {
        // A byte-order mark, as some editors write, is not part of the JSON.
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        JsonDocument doc;
        try
        {
            if (!JsonDocument.TryParseValue(ref reader, out var parsed) || parsed is null) throw new FormatException("the file is empty");
            doc = parsed;
            if (reader.Read()) throw new FormatException("there is more after the settings");
        }
        catch (JsonException e)
        {
            throw new FormatException($"not valid JSON: {e.Message}", e);
        }

        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException($"the file holds a {Describe(root.ValueKind)}, not the settings object");
            if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
                throw new FormatException("there is no \"values\" object");

            var result = new ReadResult();
            if (root.TryGetProperty("version", out var version) && !(version.ValueKind == JsonValueKind.Number && version.TryGetInt32(out var v) && v == Version))
                result.UnknownVersion = version.GetRawText();
            var position = 0;
            foreach (var entry in values.EnumerateObject())
            {
                position++;
                string name;
                try { name = entry.Name; }
                catch (InvalidOperationException)
                {
                    result.HasDamagedText = true;
                    result.Skipped.Add($"entry {position} (its key is not valid text)");
                    continue;
                }
                bool read;
                object value;
                string why;
                try { read = TryReadValue(entry.Value, out value, out why); }
                catch (InvalidOperationException)
                {
                    // The reader turns UTF-8 into .NET strings only when asked, and refuses bytes that are not UTF-8 and lone surrogates then.
                    result.HasDamagedText = true;
                    (read, value, why) = (false, 0, "its text is not valid UTF-8");
                }
                if (read) result.Values[name] = value;
                else
                {
                    result.Values.Remove(name);
                    result.Skipped.Add($"\"{name}\" ({why})");
                }
            }
            return result;
        }
    }

    private static bool TryReadValue(JsonElement e, out object value, out string why)
    {
        value = 0;
        if (e.ValueKind != JsonValueKind.Object)
        {
            why = $"a {Describe(e.ValueKind)} where a kind and value were expected";
            return false;
        }
        JsonProperty? only = null;
        foreach (var p in e.EnumerateObject())
        {
            if (only is not null)
            {
                why = "more than one kind";
                return false;
            }
            only = p;
        }
        if (only is not { } kv)
        {
            why = "no kind";
            return false;
        }

        var v = kv.Value;
        switch (kv.Name)
        {
            case IntKind:
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i))
                {
                    value = i;
                    why = "";
                    return true;
                }
                why = "not a 32-bit whole number";
                return false;
            case FloatKind:
                if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f))
                {
                    value = f;
                    why = "";
                    return true;
                }
                if (v.ValueKind == JsonValueKind.String && v.GetString() is "NaN" or "Infinity" or "-Infinity")
                {
                    value = float.Parse(v.GetString()!, CultureInfo.InvariantCulture);
                    why = "";
                    return true;
                }
                why = "not a 32-bit float";
                return false;
            case StringKind:
                if (v.ValueKind == JsonValueKind.String)
                {
                    value = v.GetString()!;
                    why = "";
                    return true;
                }
                why = "not a string";
                return false;
            default:
                why = $"unknown kind \"{kv.Name}\"";
                return false;
        }
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "list",
        JsonValueKind.String => "string",
        JsonValueKind.Number => "number",
        JsonValueKind.True or JsonValueKind.False => "true/false",
        JsonValueKind.Null => "null",
        _ => "object",
    };
}
