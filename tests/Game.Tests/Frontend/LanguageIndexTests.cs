/*
 * Opens the frontend scenes with a given language index in the store and checks the texts the
 * screens hold or draw. Open seeds the store before it loads the scene, because the texts are
 * chosen when a screen is created. The theories share one table of indexes, and the last test
 * writes the index after creation to show that an open menu doesn't follow it.
 */
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Match;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Platform.RetainedUi;

namespace Wobblepot.Game.Tests.Frontend;

/// <summary>The stored language index picks each screen's texts at creation: exactly 1 is Spanish, anything else the default.</summary>
public class LanguageIndexTests
{
    /// <summary>
    /// The null row stands for a store without the key; 2 and -1 sit on either side of the two
    /// valid indexes and must give the default.
    /// </summary>
    public static TheoryData<int?, bool> Indexes() => new()
    {
        { null, false },
        { 0, false },
        { 1, true },
        { 2, false },
        { -1, false },
    };

    /// <summary>
    /// The caller owns the returned world and disposes it with using.
    /// </summary>
    private static GameWorld Open(int? language, string scene)
    {
        var g = new GameWorld();
        if (language is { } l) g.Prefs.SetInt(PreferenceKeys.Language, l);
        g.Open(scene);
        return g;
    }

    [Theory]
    [MemberData(nameof(Indexes))]
    public void The_language_screen_takes_its_texts_from_the_index(int? language, bool spanish)
    {
        using var g = Open(language, SceneNames.Language);
        var screen = g.World.FindObjectsOfType<LanguageSelect>().Single();
        Assert.Equal(spanish ? "Continuar" : "继续", screen.continue1);
        if (spanish)
        {
            // Spanish is checked loosely: the notice must have a line break and lack a word found
            // in the default notice.
            Assert.Contains('\n', screen.notice);
            Assert.DoesNotContain("汉化", screen.notice);
        }
        else
        {
            Assert.Equal("提示：本游戏由Quenvale汉化组汉化\n如果游戏中出现问题请到Quenvale汉化组贴吧反馈", screen.notice);
        }
    }

    [Theory]
    [MemberData(nameof(Indexes))]
    public void The_menu_draws_its_captions_in_the_language_of_the_index(int? language, bool spanish)
    {
        using var g = Open(language, SceneNames.Menu);
        Assert.True(GuiProbe.Drew(g.World, spanish ? "Volver" : "返回"));
        Assert.True(GuiProbe.Drew(g.World, spanish ? "Opciones" : "设置"));
        // This is the middle of the settings button, (580, 504, 120, 60) at 1280x720; the scream
        // caption belongs to the settings screen, which that same click already draws.
        g.Click(640, 534);
        Assert.True(GuiProbe.Drew(g.World, spanish ? "Volumen de Grito:" : "尖叫音量"));
    }

    [Theory]
    [MemberData(nameof(Indexes))]
    public void The_win_screen_congratulates_in_the_language_of_the_index(int? language, bool spanish)
    {
        using var g = Open(language, SceneNames.Win);
        var screen = g.World.FindObjectsOfType<WinScreen>().Single();
        var congratulation = spanish ? "¡Felicidades!\n¡Conseguiste todas las wobblepots!" : "恭喜你找到了所有奶昔！";
        var button = spanish ? "Menu Principal" : "主菜单";
        Assert.Equal(congratulation, screen.Congratulation);
        Assert.Equal(button, screen.mainmenu);
        Assert.True(GuiProbe.Drew(g.World, congratulation));
        Assert.True(GuiProbe.Drew(g.World, button));
    }

    [Theory]
    [MemberData(nameof(Indexes))]
    public void The_privacy_screen_captions_its_buttons_in_the_language_of_the_index(int? language, bool spanish)
    {
        using var g = Open(language, SceneNames.Privacy);
        var manager = g.World.FindObjectsOfType<W_InGamePravacyBtnManager>().Single();
        Assert.Equal(spanish ? "Continuar" : "继续", manager.Btn_NextScene.Label!.Text);
        var texts = g.World.Ui.Elements.Select(e => e.Graphic).OfType<UiText>().Select(t => t.Text).ToList();
        // Every caption and note is in one language: accented Spanish or Chinese, never both.
        Assert.Equal(spanish, texts.Any(t => t.Contains('í') || t.Contains('ó')));
        // The range is the block of common Chinese characters, so by default every text needs at
        // least one of them.
        Assert.Equal(!spanish, texts.All(t => t.Any(c => c >= 0x4E00 && c <= 0x9FFF)));
    }

    [Fact]
    public void The_menu_reads_the_index_only_at_creation()
    {
        using var g = Open(null, SceneNames.Menu);
        g.Prefs.SetInt(PreferenceKeys.Language, 1);
        g.Step(3);
        Assert.True(GuiProbe.Drew(g.World, "返回"));
        Assert.False(GuiProbe.Drew(g.World, "Volver"));
    }
}
