using System.Reflection;
using System.Text;
using System.Xml.Linq;

namespace Wobblepot.Packaging;

/// <summary>
/// The notices file of a published program: for every bundled package its name, version,
/// authors, copyright and licence as the package itself states them (its .nuspec), followed by
/// the licence files it carries; a package that carries none gets the standard text of the
/// licence its metadata names. Nothing here is guessed: what a package does not say is said to be missing.
/// </summary>
public static class LicenceNotices
{
    // Files a package may carry its licence or notices in, at its root.
    private static readonly string[] LicenceFiles = ["LICENSE", "LICENSE.txt", "LICENSE.md", "LICENCE", "LICENCE.txt", "THIRD-PARTY-NOTICES.txt"];
    private static readonly string[] KnownTexts = ["MIT", "Zlib", "Unlicense"];

    public static string Write(IReadOnlyList<BundledPackage> packages)
    {
        var text = new StringBuilder();
        text.AppendLine("Wobblepot carries these libraries. Their licences and notices follow, as each package states them.");
        text.AppendLine();
        foreach (var p in packages) text.AppendLine($"  {p.Id} {p.Version}");
        foreach (var p in packages) Package(text, p);
        return text.ToString();
    }

    private static void Package(StringBuilder text, BundledPackage p)
    {
        var nuspec = Directory.Exists(p.Folder) ? Directory.EnumerateFiles(p.Folder, "*.nuspec").FirstOrDefault() : null;
        if (nuspec is null) throw new FileNotFoundException($"The package {p.Id} {p.Version} is not in the package cache ({p.Folder}); restore first.");
        var meta = XDocument.Load(nuspec).Root?.Elements().FirstOrDefault(e => e.Name.LocalName == "metadata")
            ?? throw new InvalidDataException($"{nuspec} has no metadata.");
        string? Field(string name) => meta.Elements().FirstOrDefault(e => e.Name.LocalName == name)?.Value.Trim() is { Length: > 0 } v ? v : null;

        text.AppendLine();
        text.AppendLine(new string('=', 78));
        text.AppendLine($"{p.Id} {p.Version}");
        if (Field("authors") is { } authors) text.AppendLine($"Authors: {authors}");
        if (Field("copyright") is { } copyright) text.AppendLine($"Copyright: {copyright}");
        if (Field("projectUrl") is { } url) text.AppendLine($"Project: {url}");
        var licence = Field("license");
        text.AppendLine($"Licence: {licence ?? "not stated in the package's metadata; see its project page"}");
        if (p.Id.StartsWith("Raylib-cs", StringComparison.Ordinal))
            text.AppendLine("Includes the native raylib library of the package (libraylib.so, raylib.dll or libraylib.dylib) under the same licence.");
        text.AppendLine(new string('=', 78));

        var files = LicenceFiles.Select(f => FindFile(p.Folder, f)).OfType<string>().Distinct().ToList();
        foreach (var file in files)
        {
            text.AppendLine();
            text.AppendLine($"--- {Path.GetFileName(file)} ---");
            text.AppendLine(File.ReadAllText(file).TrimEnd());
        }
        if (files.Count > 0 || licence is null) return;
        foreach (var id in KnownTexts.Where(id => Names(licence, id)))
        {
            text.AppendLine();
            text.AppendLine(StandardText(id).TrimEnd());
        }
    }

    /// <summary>The file of that name at the package's root, whatever its case.</summary>
    private static string? FindFile(string folder, string name) =>
        Directory.EnumerateFiles(folder).FirstOrDefault(f => string.Equals(Path.GetFileName(f), name, StringComparison.OrdinalIgnoreCase));

    /// <summary>Whether a licence expression such as "Unlicense OR MIT" names the licence <paramref name="id"/>.</summary>
    public static bool Names(string expression, string id) =>
        expression.Split([' ', '(', ')'], StringSplitOptions.RemoveEmptyEntries).Contains(id, StringComparer.OrdinalIgnoreCase);

    private static string StandardText(string id)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream($"Licences.{id}.txt")
            ?? throw new InvalidDataException($"No text of the {id} licence is built in.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
