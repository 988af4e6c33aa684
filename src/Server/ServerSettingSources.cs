using System.CommandLine;
using System.Globalization;

namespace Wobblepot.Server;

/// <summary>
/// Lets an installed server take its options from the environment or a settings file as well as
/// from the command line, so a service manager can configure it without editing the command.
/// Every option of the command line has both forms, named after it: <c>--max-players-per-room</c>
/// is <c>WOBBLEPOT_SERVER_MAX_PLAYERS_PER_ROOM</c> in the environment and
/// <c>max-players-per-room = 6</c> in the file. The command line wins over the environment, and
/// the environment over the file. The found values are handed to the same parser as the command
/// line as if they had been typed, so each is checked exactly as a typed one is.
/// </summary>
public static class ServerSettingSources
{
    public const string EnvironmentPrefix = "WOBBLEPOT_SERVER_";
    /// <summary>The command-line option naming the settings file.</summary>
    public const string ConfigOption = "--config";
    /// <summary>The environment variable naming the settings file when the command line does not.</summary>
    public const string ConfigVariable = EnvironmentPrefix + "CONFIG";
    /// <summary>A settings file is a few lines; anything larger is not one.</summary>
    public const int MaxFileBytes = 64 * 1024;

    private static readonly string[] NotSettings = ["--help", "--version", ConfigOption];

    /// <summary>
    /// The command line with what the environment and the settings file add for the options it
    /// leaves out. Problems (an unknown name, an unreadable file, a flag that is neither on nor
    /// off) go to <paramref name="errors"/>, each naming where it was.
    /// </summary>
    public static Merged Merge(RootCommand root, IReadOnlyList<string> args, IReadOnlyDictionary<string, string> environment, List<string> errors)
    {
        var options = root.Options.Where(o => !NotSettings.Contains(o.Name)).ToList();
        var given = new HashSet<Option>(options.Where(o => IsOnCommandLine(o, args)));
        var added = new List<string>();
        var origins = new Dictionary<string, string>(StringComparer.Ordinal);

        foreach (var option in options.Where(o => !given.Contains(o)))
        {
            if (!environment.TryGetValue(VariableName(option), out var value)) continue;
            Add(option, value, VariableName(option), added, errors);
            origins[option.Name] = VariableName(option);
            given.Add(option);
        }
        foreach (var name in UnknownVariables(options, environment))
            errors.Add($"{name}: no such server setting; the settings are {string.Join(", ", options.Select(VariableName))}.");

        var file = ConfigPath(args) ?? environment.GetValueOrDefault(ConfigVariable);
        if (!string.IsNullOrEmpty(file))
        {
            foreach (var (line, key, value) in ReadFile(file, errors))
            {
                var where = $"{file} line {line}";
                var option = options.FirstOrDefault(o => KeyName(o) == key);
                if (option is null) errors.Add($"{where}: no such server setting '{key}'; the settings are {string.Join(", ", options.Select(KeyName))}.");
                else if (!given.Contains(option))
                {
                    Add(option, value, where, added, errors);
                    origins[option.Name] = where;
                }
            }
        }
        return new Merged([.. added, .. args], origins);
    }

    /// <summary>The arguments to parse, and where each option that did not come from the command line came from.</summary>
    public sealed record Merged(string[] Args, IReadOnlyDictionary<string, string> Origins)
    {
        /// <summary>A parser's message about an option, with where its value came from when that was not the command line.</summary>
        public string Explain(string message)
        {
            foreach (var (option, where) in Origins)
                if (message.Contains($"'{option}'", StringComparison.Ordinal)) return $"{where}: {message}";
            return message;
        }
    }

    /// <summary>"--max-players-per-room" is WOBBLEPOT_SERVER_MAX_PLAYERS_PER_ROOM.</summary>
    public static string VariableName(Option option) =>
        EnvironmentPrefix + option.Name.TrimStart('-').Replace('-', '_').ToUpperInvariant();

    /// <summary>"--max-players-per-room" is max-players-per-room.</summary>
    public static string KeyName(Option option) => option.Name.TrimStart('-');

    private static bool IsOnCommandLine(Option option, IReadOnlyList<string> args) =>
        args.Any(a => NamesOf(option).Any(n => a == n || a.StartsWith(n + "=", StringComparison.Ordinal) || a.StartsWith(n + ":", StringComparison.Ordinal)));

    private static IEnumerable<string> NamesOf(Option option) => option.Aliases.Prepend(option.Name);

    private static void Add(Option option, string value, string where, List<string> added, List<string> errors)
    {
        value = value.Trim();
        if (option.ValueType != typeof(bool))
        {
            added.Add(option.Name);
            added.Add(value);
            return;
        }
        switch (value.ToLowerInvariant())
        {
            case "1" or "true" or "yes" or "on": added.Add(option.Name); break;
            case "0" or "false" or "no" or "off" or "": break;
            default: errors.Add($"{where}: {option.Name} is on or off (true or false); got '{value}'."); break;
        }
    }

    private static IEnumerable<string> UnknownVariables(IReadOnlyList<Option> options, IReadOnlyDictionary<string, string> environment)
    {
        var known = options.Select(VariableName).Append(ConfigVariable).ToHashSet(StringComparer.Ordinal);
        return environment.Keys.Where(k => k.StartsWith(EnvironmentPrefix, StringComparison.Ordinal) && !known.Contains(k)).Order(StringComparer.Ordinal);
    }

    /// <summary>This process's environment variables.</summary>
    public static IReadOnlyDictionary<string, string> ProcessEnvironment() =>
        Environment.GetEnvironmentVariables().Cast<System.Collections.DictionaryEntry>()
            .ToDictionary(e => (string)e.Key, e => e.Value as string ?? "", StringComparer.Ordinal);

    private static string? ConfigPath(IReadOnlyList<string> args)
    {
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == ConfigOption) return i + 1 < args.Count ? args[i + 1] : null;
            if (args[i].StartsWith(ConfigOption + "=", StringComparison.Ordinal)) return args[i][(ConfigOption.Length + 1)..];
        }
        return null;
    }

    /// <summary>
    /// "key = value" lines; blank lines and lines starting with '#' are skipped, and a value may
    /// stand in double quotes. Keys are the options' names, with '_' read as '-'.
    /// </summary>
    public static IEnumerable<(int Line, string Key, string Value)> ReadFile(string path, List<string> errors)
    {
        string[] lines;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                errors.Add($"{ConfigOption}: no such settings file: {path}");
                return [];
            }
            if (info.Length > MaxFileBytes)
            {
                errors.Add($"{ConfigOption}: {path} is larger than {MaxFileBytes / 1024} KB; a settings file is a few lines.");
                return [];
            }
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add($"{ConfigOption}: cannot read {path}: {e.Message}");
            return [];
        }

        var found = new List<(int, string, string)>();
        for (var i = 0; i < lines.Length; i++)
        {
            var text = lines[i].Trim();
            if (text.Length == 0 || text[0] == '#') continue;
            var equals = text.IndexOf('=');
            if (equals <= 0)
            {
                errors.Add($"{path} line {(i + 1).ToString(CultureInfo.InvariantCulture)}: expected 'name = value'; got '{text}'.");
                continue;
            }
            var key = text[..equals].Trim().Replace('_', '-').ToLowerInvariant();
            var value = text[(equals + 1)..].Trim();
            if (value.Length >= 2 && value[0] == '"' && value[^1] == '"') value = value[1..^1];
            found.Add((i + 1, key, value));
        }
        return found;
    }
}
