using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;

namespace Wobblepot.Desktop.Text;

/// <summary>
/// Asks fontconfig through its fc-match tool. The pattern goes in as one argument, never through a
/// shell. A missing tool, a hang or an odd answer means "no answer", and the folders are searched.
/// </summary>
public sealed class FontConfigMatcher : IFontMatcher
{
    /// <summary>Milliseconds to wait for fc-match; it answers in a few when its cache is warm.</summary>
    private const int TimeoutMs = 5000;
    private readonly string _tool;

    public FontConfigMatcher(string tool = "fc-match") => _tool = tool;

    public FontLocation? Match(string pattern)
    {
        var start = new ProcessStartInfo(_tool)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add("-f");
        start.ArgumentList.Add("%{file}\n%{index}\n");
        start.ArgumentList.Add(pattern);
        try
        {
            using var process = Process.Start(start);
            if (process is null) return null;
            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(TimeoutMs))
            {
                process.Kill();
                return null;
            }
            return process.ExitCode == 0 ? ParseAnswer(output.GetAwaiter().GetResult()) : null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            return null;   // no fontconfig here (Windows, macOS without it)
        }
    }

    /// <summary>Reads "path\nindex\n"; null unless the path names an existing file.</summary>
    public static FontLocation? ParseAnswer(string output)
    {
        var lines = output.Split('\n', StringSplitOptions.TrimEntries);
        if (lines.Length == 0 || lines[0].Length == 0 || !File.Exists(lines[0])) return null;
        var index = lines.Length > 1 && int.TryParse(lines[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) && i >= 0 ? i : 0;
        // fontconfig packs named-instance numbers of variable fonts into the high bits.
        return new FontLocation(lines[0], index & 0xFFFF);
    }
}
