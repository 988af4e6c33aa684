using Wobblepot.Platform.Input;
using RlKey = Raylib_cs.KeyboardKey;

namespace Wobblepot.Desktop.Input;

/// <summary>The game's keys and the window library's, side by side. Every key of <see cref="Key"/> is here.</summary>
internal static class RaylibKeyMap
{
    public static readonly IReadOnlyList<(Key Key, RlKey Native)> Pairs = Build();

    private static readonly Dictionary<RlKey, Key> ByNative = Pairs.GroupBy(p => p.Native).ToDictionary(g => g.Key, g => g.First().Key);

    /// <summary>The game's key for a native one; null for a key the game does not know.</summary>
    public static Key? KeyOf(RlKey native) => ByNative.TryGetValue(native, out var key) ? key : null;

    private static List<(Key, RlKey)> Build()
    {
        var list = new List<(Key, RlKey)>();
        for (var k = Key.A; k <= Key.Z; k++) list.Add((k, RlKey.A + (k - Key.A)));
        for (var k = Key.Alpha0; k <= Key.Alpha9; k++) list.Add((k, RlKey.Zero + (k - Key.Alpha0)));
        for (var k = Key.F1; k <= Key.F12; k++) list.Add((k, RlKey.F1 + (k - Key.F1)));
        list.AddRange(new (Key, RlKey)[]
        {
            (Key.Space, RlKey.Space), (Key.Enter, RlKey.Enter), (Key.Escape, RlKey.Escape),
            (Key.Backspace, RlKey.Backspace), (Key.Tab, RlKey.Tab), (Key.Delete, RlKey.Delete),
            (Key.Left, RlKey.Left), (Key.Right, RlKey.Right), (Key.Up, RlKey.Up), (Key.Down, RlKey.Down),
            (Key.Home, RlKey.Home), (Key.End, RlKey.End), (Key.PageUp, RlKey.PageUp), (Key.PageDown, RlKey.PageDown),
            (Key.LeftShift, RlKey.LeftShift), (Key.RightShift, RlKey.RightShift),
            (Key.LeftControl, RlKey.LeftControl), (Key.RightControl, RlKey.RightControl),
            (Key.LeftAlt, RlKey.LeftAlt), (Key.RightAlt, RlKey.RightAlt),
            (Key.Minus, RlKey.Minus), (Key.Equals, RlKey.Equal), (Key.Comma, RlKey.Comma),
            (Key.Period, RlKey.Period), (Key.Slash, RlKey.Slash), (Key.Backquote, RlKey.Grave),
        });
        // The keypad's Enter is the same key to the game.
        list.Add((Key.Enter, RlKey.KpEnter));
        var missing = Enum.GetValues<Key>().Where(k => k != Key.None && list.All(p => p.Item1 != k)).ToList();
        if (missing.Count > 0) throw new InvalidOperationException($"Keys with no window key: {string.Join(", ", missing)}.");
        return list;
    }
}
