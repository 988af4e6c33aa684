using Wobblepot.Game.Texts;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Input;

namespace Wobblepot.Game.Settings;

/// <summary>How the panel writes a key: by the layout's letter when the platform knows it, otherwise by our own short names.</summary>
public static class KeyLabels
{
    public static string For(World world, Key key, TextTable texts)
    {
        if (world.Services.Find<IKeyNames>()?.Name(key) is { Length: > 0 } named) return named;
        if (NameKey(key) is { } nameKey) return texts.Get(nameKey);
        return key switch
        {
            >= Key.Alpha0 and <= Key.Alpha9 => ((int)(key - Key.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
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
            // Letters and F1 to F12 read the same in every language.
            _ => key.ToString(),
        };
    }

    /// <summary>The text key of a key whose name is a word, or null for letters, digits, arrows and signs.</summary>
    public static string? NameKey(Key key) => key switch
    {
        Key.None => TextKeys.Keys.None,
        Key.Space => TextKeys.Keys.Space,
        Key.LeftShift => TextKeys.Keys.LeftShift,
        Key.RightShift => TextKeys.Keys.RightShift,
        Key.LeftControl => TextKeys.Keys.LeftControl,
        Key.RightControl => TextKeys.Keys.RightControl,
        Key.LeftAlt => TextKeys.Keys.LeftAlt,
        Key.RightAlt => TextKeys.Keys.RightAlt,
        Key.Enter => TextKeys.Keys.Enter,
        Key.Backspace => TextKeys.Keys.Backspace,
        Key.Escape => TextKeys.Keys.Escape,
        Key.Tab => TextKeys.Keys.Tab,
        Key.Delete => TextKeys.Keys.Delete,
        Key.Home => TextKeys.Keys.Home,
        Key.End => TextKeys.Keys.End,
        Key.PageUp => TextKeys.Keys.PageUp,
        Key.PageDown => TextKeys.Keys.PageDown,
        _ => null,
    };
}
