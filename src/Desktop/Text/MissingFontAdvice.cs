namespace Wobblepot.Desktop.Text;

/// <summary>What to tell the player when a font the game's texts need is not on the machine: the package and the command that installs it.</summary>
public static class MissingFontAdvice
{
    /// <summary>The package that gives Debian and Ubuntu a font for Simplified Chinese.</summary>
    public const string ChinesePackage = "fonts-wqy-microhei";

    /// <summary>One line: no Chinese font, what to install, and what the player sees until then.</summary>
    public static string Chinese => OperatingSystem.IsLinux()
        ? $"No Chinese font found: install {ChinesePackage} (apt-get install {ChinesePackage}); Chinese text shows as boxes until then."
        : "No Chinese font found: install a font for Simplified Chinese; Chinese text shows as boxes until then.";
}
