namespace Wobblepot.Game.Settings;

/// <summary>One line of the settings panel: a caption in both text sets, the value it shows, and what stepping or pressing it does.</summary>
public sealed class SettingsRow
{
    public required string Chinese { get; init; }
    public required string Spanish { get; init; }
    /// <summary>The value as shown, in the Spanish set when the argument is true.</summary>
    public required Func<bool, string> Value { get; init; }
    /// <summary>Steps the value: -1 left, +1 right.</summary>
    public required Action<int> Change { get; init; }
    /// <summary>Enter or a click on the value; null steps right.</summary>
    public Action? Activate { get; init; }
    /// <summary>Shown in the warning colour (a key another action uses too).</summary>
    public Func<bool>? Warn { get; init; }

    public string Caption(bool spanish) => spanish ? Spanish : Chinese;
    public void Press() => (Activate ?? (() => Change(1)))();
}
