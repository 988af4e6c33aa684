/*
 * Turns a bound key into display text for the key rows of SettingsPanel, asking the platform's
 * name service first and a built-in table second.
 */
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Input;

namespace Wobblepot.Game.Settings;

/// <summary>How the panel writes a key: by the layout's letter when the platform knows it, otherwise by our own short names.</summary>
public static class KeyLabels
{
    public static string For(World world, Key key, bool spanish)
    {
        // A missing service, a null name and an empty one all fall through to the table; a name
        // found here is returned whatever the language flag says.
        if (world.Services.Find<IKeyNames>()?.Name(key) is { Length: > 0 } named) return named;
        // Digits rely on Alpha0 to Alpha9 being consecutive: Alpha7 - Alpha0 gives 7, shown as
        // "7". Unlisted keys show their enum name.
        return key switch
        {
            >= Key.Alpha0 and <= Key.Alpha9 => ((int)(key - Key.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
            Key.Space => spanish ? "Espacio" : "空格",
            Key.LeftShift => spanish ? "Mayús izq." : "左Shift",
            Key.RightShift => spanish ? "Mayús der." : "右Shift",
            Key.LeftControl => spanish ? "Ctrl izq." : "左Ctrl",
            Key.RightControl => spanish ? "Ctrl der." : "右Ctrl",
            Key.RightAlt => "AltGr",
            Key.Enter => spanish ? "Intro" : "回车",
            Key.Backspace => spanish ? "Retroceso" : "退格",
            Key.Left => "←",
            Key.Right => "→",
            Key.Up => "↑",
            Key.Down => "↓",
            Key.Minus => "-",
            Key.Equals => "=",
            Key.Comma => ",",
            Key.Period => ".",
            Key.Slash => "/",
            Key.Backquote => "`",
            _ => key.ToString(),
        };
    }
}
