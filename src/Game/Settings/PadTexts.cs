using Wobblepot.Game.Frontend;
using Wobblepot.Platform.Preferences;

namespace Wobblepot.Game.Settings;

/// <summary>The texts the gamepad's support adds, in both languages, in one place until they join the text tables.</summary>
public static class PadTexts
{
    public readonly record struct Pair(string Chinese, string Spanish)
    {
        public string In(IPreferenceStore prefs) => GameLanguage.IsSpanish(prefs) ? Spanish : Chinese;
    }

    /// <summary>A key-binding row waiting for its new button, when the player is on the gamepad.</summary>
    public static readonly Pair PressAButton = new("请按一个键或手柄按钮…", "Pulsa una tecla o un botón del mando…");
}
