using System.Numerics;
using Wobblepot.Game.Match;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Gui;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;
using Wobblepot.Platform.RetainedUi;

namespace Wobblepot.Content.DeathScreen;

/// <summary>
/// The death screen a catch volume puts up: a camera to look through once the avatar is gone,
/// a dark veil with the message in red, and the button back to the main menu.
/// </summary>
public static class DeathScreenTemplate
{
    /// <summary>The template name catch volumes copy (their <c>deathobj</c>).</summary>
    public const string Name = "DeathScreen";

    /// <summary>The screen size the layout is drawn for, in pixels; it scales with the real screen.</summary>
    public static readonly Vector2 ReferenceResolution = new(1280, 720);

    /// <summary>Above the map's own canvases (objective, counter).</summary>
    public const int CanvasOrder = 100;

    /// <summary>Above the avatar's and the map's cameras.</summary>
    public const float CameraDepth = 50f;

    public static readonly Color VeilColor = new(0.12f, 0f, 0f, 0.55f);
    public static readonly Color MessageColor = new(0.9f, 0.08f, 0.06f);
    public static readonly Color ButtonColor = new(0.16f, 0.16f, 0.18f, 0.92f);
    public static readonly Color CaptionColor = new(1f, 1f, 1f);

    /// <summary>Canvas units, centred on the screen's centre (+y down).</summary>
    public static readonly Vector2 MessageCentre = new(0, -90), MessageSize = new(900, 120);
    public static readonly Vector2 ButtonCentre = new(0, 80), ButtonSize = new(260, 90);

    public const int MessageFontSize = 72;
    public const int CaptionFontSize = 36;

    public static GameObject Build(World world)
    {
        var root = world.CreateObject(Name);

        var eye = world.CreateObject("DeathCamera", root.Transform);
        eye.Tag = GameTags.MainCamera;
        eye.AddComponent<Camera>(c =>
        {
            c.Depth = CameraDepth;
            c.FieldOfView = 60f;
            c.FarClip = 400f;
        });

        var canvasObject = world.CreateObject("Canvas", root.Transform);
        canvasObject.AddComponent<Canvas>(c =>
        {
            c.SortOrder = CanvasOrder;
            c.ReferenceResolution = ReferenceResolution;
        });

        var veil = world.CreateObject("Veil", canvasObject.Transform);
        veil.AddComponent<UiImage>(i =>
        {
            i.Color = VeilColor;
            i.RaycastTarget = false;
        });

        var tip = world.CreateObject("Tip", canvasObject.Transform);
        tip.AddComponent<UiRect>(r => r.PlaceCentered(MessageCentre, MessageSize));
        var tipText = tip.AddComponent<UiText>(t =>
        {
            t.FontSize = MessageFontSize;
            t.FontStyle = GuiFontStyle.Bold;
            t.Alignment = TextAnchor.MiddleCenter;
            t.Color = MessageColor;
        });

        var button = world.CreateObject("_btnBack", canvasObject.Transform);
        button.AddComponent<UiRect>(r => r.PlaceCentered(ButtonCentre, ButtonSize));
        button.AddComponent<UiImage>(i => i.Color = ButtonColor);
        var backButton = button.AddComponent<UiButton>();

        var caption = world.CreateObject("btntext", button.Transform);
        var captionText = caption.AddComponent<UiText>(t =>
        {
            t.FontSize = CaptionFontSize;
            t.Alignment = TextAnchor.MiddleCenter;
            t.Color = CaptionColor;
        });

        root.AddComponent<YouAreDead>(d =>
        {
            d._btnBack = backButton;
            d.Tip = tipText;
            d.btntext = captionText;
        });
        return root;
    }
}
