namespace Wobblepot.Platform.Display;

/// <summary>What the game knows of the screen and the machine: size, quality level, cursor, platform kind.</summary>
public sealed class Screen
{
    /// <summary>Pixels.</summary>
    public int Width { get; set; } = 1280;
    /// <summary>Pixels.</summary>
    public int Height { get; set; } = 720;
    public bool Fullscreen { get; set; }

    /// <summary>Index into <see cref="QualityLevels"/>; level 0 is the one the game is played at.</summary>
    public int QualityLevel { get; set; }
    public IReadOnlyList<string> QualityLevels { get; } = new[] { "Fantastic", "Good", "Simple" };

    /// <summary>The cursor is held in the window's centre and its motion read as look input.</summary>
    public bool CursorLocked { get; set; }
    public bool CursorVisible { get; set; } = true;

    /// <summary>True on phones and tablets; the desktop game is not mobile.</summary>
    public bool IsMobilePlatform { get; set; }
}
