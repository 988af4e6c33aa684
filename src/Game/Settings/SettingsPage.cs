using Wobblepot.Game.Texts;

namespace Wobblepot.Game.Settings;

/// <summary>A tab of the settings panel, captioned from the text tables.</summary>
public sealed record SettingsPage(string CaptionKey, IReadOnlyList<SettingsRow> Rows)
{
    public string Caption(TextTable texts) => texts.Get(CaptionKey);
}
