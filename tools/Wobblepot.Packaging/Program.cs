using System.Globalization;

namespace Wobblepot.Packaging;

/// <summary>
/// The packaging helper ./publish.sh runs:
///   icon FILE [SIZE]                 the game's icon as a PNG (256 pixels by default)
///   notices FILE ASSETS RID          the licence notices of what a program published for RID bundles,
///                                    from its restore's project.assets.json and the package cache
///   zip FILE FOLDER                  the folder, itself included, as a zip archive (for Windows)
/// Exit code 2 for a wrong command line, 1 when the files cannot be read or written.
/// </summary>
public static class Program
{
    private const string Usage = "usage: Wobblepot.Packaging icon FILE [SIZE] | notices FILE PROJECT_ASSETS_JSON RID | zip FILE FOLDER";

    public static int Main(string[] args)
    {
        try
        {
            switch (args)
            {
                case ["icon", var file]:
                    IconWriter.Write(file, Content.Frontend.GameIcon.DefaultSize);
                    return 0;
                case ["icon", var file, var sizeText] when int.TryParse(sizeText, NumberStyles.None, CultureInfo.InvariantCulture, out var size)
                                                          && size is >= Content.Frontend.GameIcon.MinSize and <= Content.Frontend.GameIcon.MaxSize:
                    IconWriter.Write(file, size);
                    return 0;
                case ["notices", var file, var assets, var rid]:
                    File.WriteAllText(file, LicenceNotices.Write(BundledPackages.Read(assets, rid)));
                    return 0;
                case ["zip", var file, var folder]:
                    File.Delete(file);
                    System.IO.Compression.ZipFile.CreateFromDirectory(folder, file, System.IO.Compression.CompressionLevel.SmallestSize, includeBaseDirectory: true);
                    return 0;
                default:
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or System.Text.Json.JsonException)
        {
            Console.Error.WriteLine($"Wobblepot.Packaging {args[0]}: {e.Message}");
            return 1;
        }
    }
}
