/*
 * Checks that the language, menu, win and privacy screens pick their texts from the stored
 * language index as they are created. Indexes pairs each stored value with the language it must
 * give, Open stores the value and then opens a scene, and Of picks the expected wording out of
 * three. The store must be written before the scene opens: the last test writes it afterwards and
 * sees the old texts stay. Results are read from screen fields, from the drawn GUI or, for the
 * privacy screen, from the retained UI elements.
 */
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Match;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Game.Texts;
using Wobblepot.Platform.RetainedUi;

namespace Wobblepot.Game.Tests.Frontend;

/// <summary>The stored language index picks each screen's texts at creation: 1 Spanish, 2 English, anything else the default.</summary>
public class LanguageIndexTests
{
    /// <summary>
    /// Null means the store has no index at all; 3 and -1 lie one step past either end of the known
    /// values 0 to 2 and must fall back to Chinese, as 0 does.
    /// </summary>
    public static TheoryData<int?, TextLanguage> Indexes() => new()
    {
        { null, TextLanguage.Chinese },
        { 0, TextLanguage.Chinese },
        { 1, TextLanguage.Spanish },
        { 2, TextLanguage.English },
        { 3, TextLanguage.Chinese },
        { -1, TextLanguage.Chinese },
    };

    private static string Of(TextLanguage language, string chinese, string spanish, string english) => language switch
    {
        TextLanguage.Spanish => spanish,
        TextLanguage.English => english,
        _ => chinese,
    };

    private static GameWorld Open(int? language, string scene)
    {
        var g = new GameWorld();
        // A null index leaves the key absent instead of storing 0, so a missing key and a stored 0
        // are separate cases.
        if (language is { } l) g.Prefs.SetInt(PreferenceKeys.Language, l);
        g.Open(scene);
        return g;
    }

    [Theory]
    [MemberData(nameof(Indexes))]
    public void The_language_screen_takes_its_texts_from_the_index(int? index, TextLanguage language)
    {
        using var g = Open(index, SceneNames.Language);
        var screen = g.World.FindObjectsOfType<LanguageSelect>().Single();
        Assert.Equal(Of(language, "继续", "Continuar", "Continue"), screen.continue1);
        // The Chinese notice is compared whole; the other two need only a line break and no trace
        // of the Chinese credit.
        if (language == TextLanguage.Chinese)
        {
            Assert.Equal("提示：本游戏由Quenvale汉化组汉化\n如果游戏中出现问题请到Quenvale汉化组贴吧反馈", screen.notice);
        }
        else
        {
            Assert.Contains('\n', screen.notice);
            Assert.DoesNotContain("汉化", screen.notice);
        }
    }

    [Theory]
    [MemberData(nameof(Indexes))]
    public void The_menu_draws_its_captions_in_the_language_of_the_index(int? index, TextLanguage language)
    {
        using var g = Open(index, SceneNames.Menu);
        Assert.True(GuiProbe.Drew(g.World, Of(language, "返回", "Volver", "Back")));
        Assert.True(GuiProbe.Drew(g.World, Of(language, "设置", "Opciones", "Settings")));
        // Presses the settings button, centred on (640, 534), since the scream volume caption is
        // drawn on the settings screen.
        g.Click(640, 534);
        Assert.True(GuiProbe.Drew(g.World, Of(language, "尖叫音量", "Volumen de Grito:", "Scream Volume:")));
    }

    [Theory]
    [MemberData(nameof(Indexes))]
    public void The_win_screen_congratulates_in_the_language_of_the_index(int? index, TextLanguage language)
    {
        using var g = Open(index, SceneNames.Win);
        var screen = g.World.FindObjectsOfType<WinScreen>().Single();
        var congratulation = Of(language, "恭喜你找到了所有奶昔！", "¡Felicidades!\n¡Las tienes todas!", "Well done!\nYou found them all!");
        var button = Of(language, "主菜单", "Menu Principal", "Main Menu");
        Assert.Equal(congratulation, screen.Congratulation);
        Assert.Equal(button, screen.mainmenu);
        Assert.True(GuiProbe.Drew(g.World, congratulation));
        Assert.True(GuiProbe.Drew(g.World, button));
    }

    [Theory]
    [MemberData(nameof(Indexes))]
    public void The_privacy_screen_captions_its_buttons_in_the_language_of_the_index(int? index, TextLanguage language)
    {
        using var g = Open(index, SceneNames.Privacy);
        var manager = g.World.FindObjectsOfType<W_InGamePravacyBtnManager>().Single();
        Assert.Equal(Of(language, "继续", "Continuar", "Continue"), manager.Btn_NextScene.Label!.Text);
        var texts = g.World.Ui.Elements.Select(e => e.Graphic).OfType<UiText>().Select(t => t.Text).ToList();
        // Every caption and note is in one language: accented Spanish, plain English or Chinese, never mixed.
        Assert.Equal(language == TextLanguage.Spanish, texts.Any(t => t.Contains('í') || t.Contains('ó')));
        // In Chinese each text needs at least one character from U+4E00 to U+9FFF; the next check
        // demands none at all in the other languages, so a single leftover caption fails.
        Assert.Equal(language == TextLanguage.Chinese, texts.All(t => t.Any(c => c >= 0x4E00 && c <= 0x9FFF)));
        Assert.Equal(language != TextLanguage.Chinese, texts.All(t => !t.Any(c => c >= 0x4E00 && c <= 0x9FFF)));
    }

    [Fact]
    public void The_menu_reads_the_index_only_at_creation()
    {
        using var g = Open(null, SceneNames.Menu);
        // Index 1 would give "Volver" if the menu read the store again during the three frames
        // that follow.
        g.Prefs.SetInt(PreferenceKeys.Language, 1);
        g.Step(3);
        Assert.True(GuiProbe.Drew(g.World, "返回"));
        Assert.False(GuiProbe.Drew(g.World, "Volver"));
    }
}
