using System.Runtime.InteropServices;

namespace Wobblepot.Desktop.Text;

/// <summary>
/// Finds the system fonts the game's texts need: a Latin sans-serif (regular and bold) and a face
/// that covers Simplified Chinese. Asks fontconfig first where it exists, then looks for well-known
/// files in the usual font folders of Linux, Windows and macOS.
/// </summary>
public sealed class FontDiscovery
{
    public const string LatinPattern = "sans-serif";
    public const string LatinBoldPattern = "sans-serif:bold";
    public const string ChinesePattern = "sans-serif:lang=zh-cn";
    public const string ChineseBoldPattern = "sans-serif:lang=zh-cn:bold";

    private static readonly string[] FontExtensions = [".ttf", ".otf", ".ttc", ".otc"];

    // Well-known file names, best first. Matched without regard to case.
    private static readonly string[] LatinFiles =
    [
        "DejaVuSans.ttf", "LiberationSans-Regular.ttf", "NotoSans-Regular.ttf", "FreeSans.ttf", "Ubuntu-R.ttf",
        "Cantarell-Regular.otf", "segoeui.ttf", "arial.ttf", "Arial.ttf", "Helvetica.ttc", "HelveticaNeue.ttc", "Geneva.ttf",
    ];
    private static readonly string[] LatinBoldFiles =
    [
        "DejaVuSans-Bold.ttf", "LiberationSans-Bold.ttf", "NotoSans-Bold.ttf", "FreeSansBold.ttf", "Ubuntu-B.ttf",
        "Cantarell-Bold.otf", "segoeuib.ttf", "arialbd.ttf", "Arial Bold.ttf",
    ];
    private static readonly string[] ChineseFiles =
    [
        "NotoSansCJK-Regular.ttc", "NotoSansCJKsc-Regular.otf", "NotoSansSC-Regular.otf", "NotoSansSC-Regular.ttf",
        "SourceHanSansSC-Regular.otf", "SourceHanSans-Regular.ttc", "wqy-microhei.ttc", "wqy-zenhei.ttc",
        "DroidSansFallbackFull.ttf", "DroidSansFallback.ttf", "msyh.ttc", "msyh.ttf", "simhei.ttf", "simsun.ttc",
        "PingFang.ttc", "Hiragino Sans GB.ttc", "STHeiti Light.ttc", "Arial Unicode.ttf",
    ];
    private static readonly string[] ChineseBoldFiles =
    [
        "NotoSansCJK-Bold.ttc", "NotoSansCJKsc-Bold.otf", "NotoSansSC-Bold.otf", "NotoSansSC-Bold.ttf",
        "SourceHanSansSC-Bold.otf", "SourceHanSans-Bold.ttc", "msyhbd.ttc", "msyhbd.ttf", "STHeiti Medium.ttc",
    ];

    private readonly IFontMatcher? _matcher;
    private readonly IReadOnlyList<string> _folders;

    /// <param name="matcher">The system's font matcher, or null where there is none.</param>
    /// <param name="folders">Folders to search, in order; missing ones are skipped.</param>
    public FontDiscovery(IFontMatcher? matcher, IReadOnlyList<string> folders)
    {
        _matcher = matcher;
        _folders = folders;
    }

    /// <summary>The matcher and folders of the machine the game runs on.</summary>
    public static FontDiscovery ForThisMachine() =>
        new(RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? null : new FontConfigMatcher(), SystemFontFolders());

    public static IReadOnlyList<string> SystemFontFolders()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows))
        {
            var windows = Environment.GetFolderPath(Environment.SpecialFolder.Windows);
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            return [Path.Combine(windows.Length > 0 ? windows : @"C:\Windows", "Fonts"), Path.Combine(local, "Microsoft", "Windows", "Fonts")];
        }
        if (RuntimeInformation.IsOSPlatform(OSPlatform.OSX))
            return ["/System/Library/Fonts", "/System/Library/Fonts/Supplemental", "/Library/Fonts", Path.Combine(home, "Library", "Fonts")];
        var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var folders = new List<string>
        {
            Path.Combine(string.IsNullOrEmpty(dataHome) ? Path.Combine(home, ".local", "share") : dataHome, "fonts"),
            Path.Combine(home, ".fonts"),
            "/usr/share/fonts",
            "/usr/local/share/fonts",
        };
        return folders;
    }

    public FontCandidates Discover()
    {
        var files = new Lazy<IReadOnlyList<string>>(() => FontFiles().ToList());
        return new FontCandidates(
            Gather(LatinPattern, LatinFiles, files),
            Gather(LatinBoldPattern, LatinBoldFiles, files),
            Gather(ChinesePattern, ChineseFiles, files),
            Gather(ChineseBoldPattern, ChineseBoldFiles, files),
            Others(files));
    }

    /// <summary>Every font file found, as the last resort of the fallback chain; listed only when first asked for.</summary>
    private static IEnumerable<FontLocation> Others(Lazy<IReadOnlyList<string>> files)
    {
        foreach (var f in files.Value) yield return new FontLocation(f, IsCollectionName(f) ? -1 : 0);
    }

    /// <summary>The matcher's answer first, then the well-known files in the order listed.</summary>
    private List<FontLocation> Gather(string pattern, string[] names, Lazy<IReadOnlyList<string>> files)
    {
        var found = new List<FontLocation>();
        if (_matcher?.Match(pattern) is { } matched) found.Add(matched);
        foreach (var name in names)
            foreach (var file in files.Value)
                if (string.Equals(Path.GetFileName(file), name, StringComparison.OrdinalIgnoreCase))
                {
                    // The face of a collection is picked when it is opened (see FontSource); -1 asks for that.
                    var location = new FontLocation(file, IsCollectionName(file) ? -1 : 0);
                    if (!found.Any(f => f.Path == file)) found.Add(location);
                }
        return found;
    }

    /// <summary>Every font file under the folders, folder by folder, each folder's files in name order.</summary>
    private IEnumerable<string> FontFiles()
    {
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MaxRecursionDepth = 8 };
        foreach (var folder in _folders)
        {
            if (!Directory.Exists(folder)) continue;
            string[] files;
            try
            {
                files = Directory.EnumerateFiles(folder, "*", options)
                    .Where(f => FontExtensions.Contains(Path.GetExtension(f), StringComparer.OrdinalIgnoreCase))
                    .Order(StringComparer.Ordinal)
                    .ToArray();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }
            foreach (var f in files) yield return f;
        }
    }

    private static bool IsCollectionName(string path) =>
        Path.GetExtension(path).Equals(".ttc", StringComparison.OrdinalIgnoreCase) ||
        Path.GetExtension(path).Equals(".otc", StringComparison.OrdinalIgnoreCase);
}
