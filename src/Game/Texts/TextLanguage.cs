namespace Wobblepot.Game.Texts;

/// <summary>The languages the game has a text table for. <see cref="Frontend.GameLanguage"/> maps them to the stored index.</summary>
public enum TextLanguage
{
    Chinese,
    Spanish,
    English,
}
