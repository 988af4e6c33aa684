/*
 * Checks the stored settings and key bindings directly against a memory store, with no game world
 * or panel. Numbers, on/off choices, list positions and bindings each go through the same round:
 * nothing stored, bad values written straight into the store, then good ones, and for the first
 * three also changes made through the setting. A bad value reads as the default, except that a
 * finite number outside its range is pulled to the nearest end. The last test compares the
 * preference names themselves, which it collects by reflection.
 */
using System.Reflection;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Settings;
using Wobblepot.Platform.Input;
using Wobblepot.Platform.Preferences;

namespace Wobblepot.Game.Tests.Settings;

/// <summary>Every setting of the second panel: its default, its range, and what a bad stored value reads as.</summary>
public class StoredSettingsTests
{
    /// <summary>
    /// Theory rows carry plain names, and this table turns them into settings. Each name in
    /// FloatRanges needs an entry here, or the lookup throws.
    /// </summary>
    private static readonly Dictionary<string, FloatSetting> Floats = new()
    {
        ["master"] = GameSettings.MasterVolume, ["effects"] = GameSettings.EffectsVolume, ["monster"] = GameSettings.MonsterVolume,
        ["sensitivity"] = GameSettings.MouseSensitivity, ["pad"] = GameSettings.PadLookSpeed,
        ["fov"] = GameSettings.FieldOfView, ["gamma"] = GameSettings.Gamma, ["renderScale"] = GameSettings.RenderScale,
    };

    public static TheoryData<string, float, float, float> FloatRanges() => new()
    {
        // setting, default, lowest, highest
        { "master", 1f, 0f, 1f },
        { "effects", 1f, 0f, 1f },
        { "monster", 1f, 0f, 1f },
        { "sensitivity", 1.5f, 0.2f, 6f },
        { "pad", 1f, 0.25f, 4f },
        { "fov", 70f, 60f, 100f },
        { "gamma", 1f, 0.5f, 2f },
        { "renderScale", 1f, 0.5f, 1f },
    };

    [Theory]
    [MemberData(nameof(FloatRanges))]
    public void A_number_reads_its_default_when_absent_or_bad_and_stays_in_its_range(string name, float fallback, float min, float max)
    {
        var setting = Floats[name];
        var prefs = new MemoryPreferenceStore();
        Assert.Equal(fallback, setting.Read(prefs));

        // Values that are not finite read as the default, not as the nearest end: positive
        // infinity under "fov" gives 70, not 100.
        foreach (var bad in new[] { float.NaN, float.PositiveInfinity, float.NegativeInfinity })
        {
            // Written to the store directly, past the setting's own limits, as a damaged
            // preference would be.
            prefs.SetFloat(setting.Key, bad);
            Assert.Equal(fallback, setting.Read(prefs));
        }
        // Another kind under the key is as bad as no value.
        prefs.SetInt(setting.Key, 3);
        // For "pad" the number 3 lies inside 0.25 to 4 and still reads as 1, so it is the kind of
        // the stored value that is refused, not its size.
        Assert.Equal(fallback, setting.Read(prefs));
        prefs.SetString(setting.Key, "loud");
        Assert.Equal(fallback, setting.Read(prefs));

        // Finite numbers are clamped: "fov" stored as 50 reads 60, and 110 reads 100.
        prefs.SetFloat(setting.Key, min - 10f);
        Assert.Equal(min, setting.Read(prefs));
        prefs.SetFloat(setting.Key, max + 10f);
        Assert.Equal(max, setting.Read(prefs));
        var inside = (min + max) / 2f;
        prefs.SetFloat(setting.Key, inside);
        Assert.Equal(inside, setting.Read(prefs));
    }

    [Theory]
    [MemberData(nameof(FloatRanges))]
    public void Stepping_a_number_stops_at_its_ends_and_lands_on_whole_steps(string name, float fallback, float min, float max)
    {
        var setting = Floats[name];
        var prefs = new MemoryPreferenceStore();
        // Change takes a number of steps, stops at the end of the range and returns the new value.
        // This call also puts the setting at its low end, from where the loop below counts.
        Assert.Equal(min, setting.Change(prefs, -1000));
        // Rounded, not cut off, because the float division may come out just under a whole number.
        // For "renderScale" it is (1 - 0.5) / 0.1, so 5 steps.
        var steps = (int)MathF.Round((max - min) / setting.Step);
        for (var i = 0; i < steps; i++) setting.Change(prefs, 1);
        Assert.Equal(max, setting.Read(prefs), 4);
        // One step more at the top must change nothing; otherwise the way back down would end
        // above the minimum.
        Assert.Equal(max, setting.Change(prefs, 1), 4);
        // Back down the same number of steps lands on the low end again, without drifting.
        for (var i = 0; i < steps; i++) setting.Change(prefs, -1);
        Assert.Equal(min, setting.Read(prefs), 4);
        Assert.InRange(fallback, min, max);
    }

    /// <summary>Every choice with its value for a new player: captions are on, so the monster's sounds are told from the first match.</summary>
    public static TheoryData<string, bool> Toggles() => new()
    {
        { "invertY", false }, { "fullscreen", false }, { "vsync", false }, { "captions", true }, { "holdToRun", false }, { "hideButtons", false },
        { "frameTime", false },
    };

    /// <summary>
    /// The last arm serves "hideButtons" but also takes every name not listed, so a new row in
    /// Toggles needs its own arm here or it would test the wrong setting.
    /// </summary>
    private static ToggleSetting Toggle(string name) => name switch
    {
        "invertY" => GameSettings.InvertY,
        "fullscreen" => GameSettings.Fullscreen,
        "vsync" => GameSettings.VSync,
        "captions" => GameSettings.Captions,
        "holdToRun" => GameSettings.HoldToRun,
        "frameTime" => GameSettings.ShowFrameTime,
        _ => GameSettings.HideTouchButtons,
    };

    [Theory]
    [MemberData(nameof(Toggles))]
    public void A_choice_has_its_default_and_only_exactly_one_or_zero_count(string name, bool fallback)
    {
        var setting = Toggle(name);
        var prefs = new MemoryPreferenceStore();
        Assert.Equal(fallback, setting.Read(prefs));
        prefs.SetInt(setting.Key, 1);
        Assert.True(setting.Read(prefs));
        prefs.SetInt(setting.Key, 0);
        Assert.False(setting.Read(prefs));
        // Other whole numbers are not read as true but as the default: 2 gives true for "captions"
        // and false for the rest.
        foreach (var bad in new[] { 2, -1, int.MaxValue })
        {
            prefs.SetInt(setting.Key, bad);
            Assert.Equal(fallback, setting.Read(prefs));
        }
        prefs.SetFloat(setting.Key, 1f);
        Assert.Equal(fallback, setting.Read(prefs));
        // The stored float is still no valid choice, so ReadOr returns the value passed in, even
        // for settings whose own default is false.
        Assert.True(setting.ReadOr(prefs, true));
        // Flip starts from what Read returns, here the default, and writes a proper 0 or 1 over
        // the bad value. For "captions" that is true to false, stored as 0.
        Assert.Equal(!fallback, setting.Flip(prefs));
        Assert.Equal(fallback ? 0 : 1, prefs.GetInt(setting.Key));
        Assert.Equal(fallback, setting.Flip(prefs));
        Assert.Equal(fallback ? 1 : 0, prefs.GetInt(setting.Key));
    }

    [Theory]
    [InlineData("windowSize", 0, 4)]
    [InlineData("frameCap", 1, 5)]
    [InlineData("lightQuality", 0, 3)]
    public void A_list_position_outside_the_list_reads_as_its_default(string name, int fallback, int count)
    {
        var setting = name switch { "windowSize" => GameSettings.WindowSize, "lightQuality" => GameSettings.LightQuality, _ => GameSettings.FrameCap };
        Assert.Equal(count, setting.Count);
        var prefs = new MemoryPreferenceStore();
        Assert.Equal(fallback, setting.Read(prefs));
        // A position outside the list is not clamped: for "frameCap", 5 reads as position 1, not
        // as the last position 4.
        foreach (var bad in new[] { -1, count, 99 })
        {
            prefs.SetInt(setting.Key, bad);
            Assert.Equal(fallback, setting.Read(prefs));
        }
        // Position 2 exists in all three lists, so only its being a float makes it bad.
        prefs.SetFloat(setting.Key, 2f);
        Assert.Equal(fallback, setting.Read(prefs));
        prefs.SetInt(setting.Key, count - 1);
        Assert.Equal(count - 1, setting.Read(prefs));
        // Change stops at both ends and does not wrap round as the language line does: for
        // "windowSize", 3 plus 5 stays 3, and 3 minus 50 gives 0.
        Assert.Equal(count - 1, setting.Change(prefs, 5));
        Assert.Equal(0, setting.Change(prefs, -50));
    }

    [Fact]
    public void The_lists_hold_the_sizes_and_caps_the_panel_offers()
    {
        Assert.Equal(new[] { 30, 60, 120, 144, 0 }, GameSettings.FrameCaps);
        // Default is a position in the list, not the size or cap itself, so reordering a list
        // would silently change what new players get.
        Assert.Equal((1280, 720), GameSettings.WindowSizes[GameSettings.WindowSize.Default]);
        Assert.Equal(60, GameSettings.FrameCaps[GameSettings.FrameCap.Default]);
    }

    /// <summary>
    /// Only the exact name of a bindable key counts. "5" is here because plain enum parsing accepts
    /// numbers, "z" because case matters, and "Escape" and "P" because they are real keys but
    /// reserved.
    /// </summary>
    public static TheoryData<string?, Key> StoredKeyNames() => new()
    {
        { null, Key.W },
        { "Z", Key.Z },
        { "Alpha3", Key.Alpha3 },
        { "", Key.W },
        { "5", Key.W },
        { "z", Key.W },
        { "Nonsense", Key.W },
        { "Escape", Key.W },
        { "P", Key.W },
        { "None", Key.W },
    };

    [Theory]
    [MemberData(nameof(StoredKeyNames))]
    public void A_binding_reads_its_stored_key_name_or_the_default_key(string? stored, Key expected)
    {
        var prefs = new MemoryPreferenceStore();
        if (stored is not null) prefs.SetString(PreferenceKeys.KeyForward, stored);
        Assert.Equal(expected, KeyBindings.Get(prefs, BoundAction.Forward));
    }

    [Fact]
    public void Reserved_keys_are_refused_conflicts_are_found_and_a_reset_puts_every_default_back()
    {
        var prefs = new MemoryPreferenceStore();
        Assert.Empty(KeyBindings.Conflicts(prefs));
        // Set returns false for a reserved key and stores nothing, so Jump still reads Space
        // afterwards.
        foreach (var reserved in new[] { Key.Escape, Key.P, Key.Tab, Key.LeftAlt, Key.F11, Key.None })
            Assert.False(KeyBindings.Set(prefs, BoundAction.Jump, reserved));
        Assert.Equal(Key.Space, KeyBindings.Get(prefs, BoundAction.Jump));

        // A key already in use is accepted, not refused. C belongs to CustardsLeft by default, and
        // Conflicts then reports both actions.
        Assert.True(KeyBindings.Set(prefs, BoundAction.Jump, Key.C));
        Assert.Equal(new HashSet<BoundAction> { BoundAction.Jump, BoundAction.CustardsLeft }, KeyBindings.Conflicts(prefs));

        KeyBindings.ResetAll(prefs);
        Assert.Empty(KeyBindings.Conflicts(prefs));
        Assert.All(KeyBindings.Actions, a => Assert.Equal(KeyBindings.Default(a), KeyBindings.Get(prefs, a)));
    }

    [Fact]
    public void Every_new_key_is_namespaced_apart_from_the_fifteen_first_keys_and_listed_once()
    {
        // IsLiteral keeps the constants only. The cast expects each of them to be a string and
        // throws on any other type.
        var keys = typeof(PreferenceKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!).ToList();
        Assert.Equal(keys.Count, keys.Distinct(StringComparer.Ordinal).Count());
        // These names have no prefix and must stay spelled as they are, since a value stored under
        // a name is not found under another.
        var first = new[]
        {
            "language", "ScreamVolume", "mapID", "gamemode", "custardamount", "PlayerName", "GraphicMode", "DirectXMode",
            "DisableChat", "CS", "haturl", "headurl", "bodyurl", "armsurl", "legsurl",
        };
        Assert.All(first, k => Assert.Contains(k, keys));
        var mine = new[]
        {
            GameSettings.MasterVolume.Key, GameSettings.EffectsVolume.Key, GameSettings.MonsterVolume.Key, GameSettings.MouseSensitivity.Key,
            GameSettings.InvertY.Key, GameSettings.PadLookSpeed.Key, GameSettings.FieldOfView.Key, GameSettings.Fullscreen.Key,
            GameSettings.WindowSize.Key, GameSettings.VSync.Key, GameSettings.FrameCap.Key, GameSettings.Gamma.Key,
            GameSettings.Captions.Key, GameSettings.HoldToRun.Key, GameSettings.HideTouchButtons.Key,
        }.Concat(KeyBindings.Actions.Select(KeyBindings.PreferenceKey)).ToList();
        Assert.All(mine, k =>
        {
            Assert.StartsWith("wp.", k, StringComparison.Ordinal);
            Assert.Contains(k, keys);
        });
        // The distinct check above covers the constants; this one catches two settings or actions
        // that use the same constant and would overwrite each other's value.
        Assert.Equal(mine.Count, mine.Distinct().Count());
    }
}
