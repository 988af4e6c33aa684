namespace Wobblepot.Desktop.Text;

/// <summary>What to tell the player when a font the game's texts need is not on the machine: the package and the command that installs it.</summary>
public static class MissingFontAdvice
{
    /// <summary>The package that gives Debian and Ubuntu a font for Simplified Chinese.</summary>
    public const string ChinesePackage = "fonts-wqy-microhei";

    /// <summary>The packages that give Debian and Ubuntu a Latin font and the tool the game finds fonts with.</summary>
    public const string LatinPackages = "fonts-dejavu-core fontconfig";

    /// <summary>One line: no font for the game's Latin text at all, what to install, and what the player sees until then.</summary>
    public static string Latin => OperatingSystem.IsLinux()
        ? $"No font found for the game's text: install {LatinPackages} (apt-get install {LatinPackages}); text shows as boxes until then."
        : "No font found for the game's text: install a sans-serif font such as DejaVu Sans; text shows as boxes until then.";

    /// <summary>One line: no Chinese font, what to install, and what the player sees until then.</summary>
    public static string Chinese => OperatingSystem.IsLinux()
        ? $"No Chinese font found: install {ChinesePackage} (apt-get install {ChinesePackage}); Chinese text shows as boxes until then."
        : "No Chinese font found: install a font for Simplified Chinese; Chinese text shows as boxes until then.";
}
