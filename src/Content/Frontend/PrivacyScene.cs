using System.Numerics;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Texts;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Gui;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.RetainedUi;

namespace Wobblepot.Content.Frontend;

/// <summary>
/// The scene "InGamePrivacy", in retained UI: a panel whose first three children are the buttons
/// continue, privacy policy and customer service (in that order), then a title and a short note
/// on what the game keeps and sends, in the language of the stored index.
/// </summary>
public static class PrivacyScene
{
    public const string Name = SceneNames.Privacy;
    public const string PanelName = "PrivacyPanel";

    /// <summary>Canvas units: the layout is made for this screen and scales with the real one.</summary>
    public static readonly Vector2 ReferenceSize = new(1280, 720);
    public static readonly Vector2 PanelSize = new(780, 470);
    /// <summary>Canvas units from the screen's centre to the panel's centre.</summary>
    public static readonly Vector2 PanelOffset = new(0, 10);

    /// <summary>The screen's texts in one language.</summary>
    public sealed record Texts(string Title, string Body, string Continue, string Privacy, string Service);

    /// <summary>The texts of the stored language.</summary>
    public static Texts TextsFor(World world)
    {
        var t = GameTexts.For(world.Prefs);
        return new Texts(t.Get(TextKeys.Privacy.Title), t.Get(TextKeys.Privacy.Body), t.Get(TextKeys.Privacy.Continue),
            t.Get(TextKeys.Privacy.Policy), t.Get(TextKeys.Privacy.Service));
    }

    public static void Build(World world)
    {
        FrontendScenes.FreeCursor(world);
        var texts = TextsFor(world);

        var canvasObject = world.CreateObject("Canvas");
        canvasObject.AddComponent<Canvas>(c => c.ReferenceResolution = ReferenceSize);

        var background = world.CreateObject("Background", canvasObject.Transform);
        background.AddComponent<UiRect>(r => r.Stretch());
        background.AddComponent<UiImage>(i =>
        {
            i.Texture = FrontendTextures.PrivacyBackdrop;
            // The picture covers the whole canvas but must not take pointer hits meant for the
            // buttons.
            i.RaycastTarget = false;
        });

        var panel = world.CreateObject(PanelName, canvasObject.Transform);
        panel.AddComponent<UiRect>(r => r.PlaceCentered(PanelOffset, PanelSize));
        panel.AddComponent<UiImage>(i =>
        {
            i.Texture = FrontendTextures.PanelPlate;
            // The border is the same on all four sides and comes from the constant kept beside the
            // plate's texture, so the two can change together.
            i.Border = new RectOffset(FrontendTextures.PanelBorder, FrontendTextures.PanelBorder, FrontendTextures.PanelBorder, FrontendTextures.PanelBorder);
        });

        // The manager finds its buttons by position: continue, privacy policy, customer service.
        const float row = 382f, height = 64f;
        // Three buttons fill the 780-unit panel: 30 to 260, 275 to 505 and 520 to 750, with gaps
        // of 15 and margins of 30. The row ends at 382 + 64 = 446, leaving 24 below it.
        const float width = 230f;
        // Created first to be child 0, although it sits in the middle of the row; reordering these
        // calls by screen position would change what each button does.
        Button(world, panel, "Continue", texts.Continue, new Vector2(275, row), new Vector2(width, height), primary: true);
        Button(world, panel, "PrivacyPolicy", texts.Privacy, new Vector2(30, row), new Vector2(width, height), primary: false);
        Button(world, panel, "CustomerService", texts.Service, new Vector2(520, row), new Vector2(width, height), primary: false);

        Text(world, panel, "Title", texts.Title, new Vector2(0, 26), new Vector2(PanelSize.X, 56), 40, FrontendPalette.BloodBright, TextAnchor.MiddleCenter, GuiFontStyle.Bold);
        // Leaves 48 units free on either side, so lines wrap at 684. The box ends at 104 + 250 =
        // 354, 28 above the buttons, which limits how long a translation may grow.
        Text(world, panel, "Note", texts.Body, new Vector2(48, 104), new Vector2(PanelSize.X - 96, 250), 24, FrontendPalette.Bone, TextAnchor.UpperLeft, GuiFontStyle.Normal);

        panel.AddComponent<W_InGamePravacyBtnManager>();
    }

    private static void Button(World world, GameObject panel, string name, string caption, Vector2 topLeft, Vector2 size, bool primary)
    {
        var button = world.CreateObject(name, panel.Transform);
        button.AddComponent<UiRect>(r => r.Place(Vector2.Zero, topLeft, size, Vector2.Zero));
        button.AddComponent<UiImage>(i => i.Texture = FrontendTextures.ButtonPlate);
        button.AddComponent<UiButton>(b =>
        {
            // Under the mouse the plate warms to red; pressed, it darkens.
            b.HighlightedColor = new Color(1f, 0.62f, 0.6f);
            b.PressedColor = new Color(0.6f, 0.35f, 0.35f);
        });
        // The label hangs under its button, not the panel, so it does not shift the child indexes
        // the manager relies on.
        var label = world.CreateObject("Text", button.Transform);
        label.AddComponent<UiText>(t =>
        {
            t.Text = caption;
            t.FontSize = primary ? 30 : 22;
            t.Font = primary ? FrontendSkins.TitleFont : FrontendSkins.TextFont;
            t.Alignment = TextAnchor.MiddleCenter;
            t.Color = primary ? FrontendPalette.Bone : FrontendPalette.BoneDim;
            // A caption stays on one line, so a longer one has to fit the button's width at this
            // font size.
            t.WordWrap = false;
        });
    }

    private static void Text(World world, GameObject panel, string name, string text, Vector2 topLeft, Vector2 size, int fontSize, Color color, TextAnchor alignment, GuiFontStyle fontStyle)
    {
        var go = world.CreateObject(name, panel.Transform);
        go.AddComponent<UiRect>(r => r.Place(Vector2.Zero, topLeft, size, Vector2.Zero));
        go.AddComponent<UiText>(t =>
        {
            t.Text = text;
            t.FontSize = fontSize;
            t.Color = color;
            t.Alignment = alignment;
            t.FontStyle = fontStyle;
            t.WordWrap = true;
        });
    }
}
