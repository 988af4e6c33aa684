using System.Diagnostics.CodeAnalysis;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Texts;
using Wobblepot.Network;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.RetainedUi;

namespace Wobblepot.Game.Match;

/// <summary>
/// The death screen of a caught player: the message and a button that leaves the room for the
/// main menu. The match goes on behind it.
/// </summary>
public sealed class YouAreDead : Component
{
    public string dead;
    /// <summary>The button caption.</summary>
    public string mainmenu;
    /// <summary>Template data: the back-to-menu button.</summary>
    public UiButton _btnBack = null!;
    /// <summary>Template data: shows <see cref="dead"/>.</summary>
    public UiText Tip = null!;
    /// <summary>Template data: the button's caption.</summary>
    public UiText btntext = null!;

    public YouAreDead() => UseTexts(GameTexts.For(TextLanguage.Chinese));

    protected override void Awake() => UseTexts(GameTexts.For(World.Prefs));

    /// <summary>The default texts at construction, the stored language's at creation.</summary>
    [MemberNotNull(nameof(dead), nameof(mainmenu))]
    private void UseTexts(TextTable texts)
    {
        dead = texts.Get(TextKeys.Death.Caught);
        mainmenu = texts.Get(TextKeys.Death.Mainmenu);
    }

    protected override void Start()
    {
        Tip.Text = dead;
        btntext.Text = mainmenu;
        _btnBack.OnClick.AddListener(BackToMenu);
        // The only way on: the focus starts there (Escape leaves the match on its own).
        _btnBack.FocusRole = Platform.Gui.GuiFocusRole.MainAction;
    }

    private void BackToMenu()
    {
        // The menu is asked for before the room is left: offline the left-room event comes at
        // once and must not load the map again first.
        World.Scenes.LoadScene(SceneNames.Menu);
        World.Rooms().LeaveRoom();
    }
}
