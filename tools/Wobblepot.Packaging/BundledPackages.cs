using System.Text.Json;

namespace Wobblepot.Packaging;

/// <summary>A package whose files a published program carries, and where the package cache holds it.</summary>
public sealed record BundledPackage(string Id, string Version, string Folder);

/// <summary>
/// Reads which packages a publish for one runtime copies into the program, from the restore's
/// project.assets.json: the packages with run-time or native files for that runtime (build-time
/// tools and analyzers ship nothing), and the .NET runtime itself, which a self-contained program carries.
/// </summary>
public static class BundledPackages
{
    private static readonly string[] ShippedAssets = ["runtime", "native", "runtimeTargets"];
    private const string RuntimePackPrefix = "Microsoft.NETCore.App.Runtime.";

    public static IReadOnlyList<BundledPackage> Read(string assetsPath, string rid)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(assetsPath));
        var root = doc.RootElement;
        var cache = root.GetProperty("packageFolders").EnumerateObject().Select(p => p.Name).FirstOrDefault()
            ?? throw new InvalidDataException($"{assetsPath} names no package folder.");

        var target = root.GetProperty("targets").EnumerateObject().FirstOrDefault(t => t.Name.EndsWith("/" + rid, StringComparison.Ordinal));
        if (target.Value.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"{assetsPath} has no restore for {rid}; publish for {rid} first.");

        var found = new List<BundledPackage>();
        foreach (var entry in target.Value.EnumerateObject())
        {
            if (!entry.Value.TryGetProperty("type", out var type) || type.GetString() != "package") continue;
            if (!ShippedAssets.Any(a => entry.Value.TryGetProperty(a, out var files) && HasFiles(files))) continue;
            var (id, version) = Split(entry.Name);
            found.Add(new BundledPackage(id, version, Path.Combine(cache, id.ToLowerInvariant(), version.ToLowerInvariant())));
        }

        foreach (var framework in root.GetProperty("project").GetProperty("frameworks").EnumerateObject())
        {
            if (!framework.Value.TryGetProperty("downloadDependencies", out var downloads)) continue;
            foreach (var d in downloads.EnumerateArray())
            {
                var id = d.GetProperty("name").GetString() ?? "";
                if (id != RuntimePackPrefix + rid) continue;
                var version = (d.GetProperty("version").GetString() ?? "").Trim('[', ']', ' ').Split(',')[0].Trim();
                found.Add(new BundledPackage(id, version, Path.Combine(cache, id.ToLowerInvariant(), version.ToLowerInvariant())));
            }
        }
        return found.OrderBy(p => p.Id, StringComparer.OrdinalIgnoreCase).ToList();
    }

    /// <summary>Assets lists hold a placeholder "_._" when a package has no files of that kind.</summary>
    private static bool HasFiles(JsonElement files) =>
        files.ValueKind == JsonValueKind.Object && files.EnumerateObject().Any(f => !f.Name.EndsWith("_._", StringComparison.Ordinal));

    private static (string Id, string Version) Split(string name)
    {
        var slash = name.IndexOf('/');
        if (slash <= 0) throw new InvalidDataException($"Unexpected package entry '{name}'.");
        return (name[..slash], name[(slash + 1)..]);
    }
}
