namespace Wobblepot.Game.Settings;

/// <summary>A tab of the settings panel.</summary>
public sealed record SettingsPage(string Chinese, string Spanish, IReadOnlyList<SettingsRow> Rows)
{
    public string Caption(bool spanish) => spanish ? Spanish : Chinese;
}
