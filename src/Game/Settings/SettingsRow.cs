using Wobblepot.Game.Texts;

namespace Wobblepot.Game.Settings;

/// <summary>One line of the settings panel: a caption from the text tables, the value it shows, and what stepping or pressing it does.</summary>
public sealed class SettingsRow
{
    /// <summary>The caption's key in the text tables.</summary>
    public required string CaptionKey { get; init; }
    /// <summary>The value as shown, in the language of the table given.</summary>
    public required Func<TextTable, string> Value { get; init; }
    /// <summary>Steps the value: -1 left, +1 right.</summary>
    public required Action<int> Change { get; init; }
    /// <summary>Enter or a click on the value; null steps right.</summary>
    public Action? Activate { get; init; }
    /// <summary>Shown in the warning colour (a key another action uses too).</summary>
    public Func<bool>? Warn { get; init; }

    public string Caption(TextTable texts) => texts.Get(CaptionKey);
    public void Press() => (Activate ?? (() => Change(1)))();
}
