using System.Numerics;
using Wobblepot.Content.Frontend;
using Wobblepot.Content.Map;
using Wobblepot.Content.Monster;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Match;
using Wobblepot.Platform.Audio;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Gui;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;
using Wobblepot.Platform.RetainedUi;

namespace Wobblepot.Content.DeathScreen;

/// <summary>
/// The death screen a catch volume puts up: a camera that looks up into the face of what caught
/// the player, lit by a cold light of its own, a red veil that thickens slowly over it, the
/// message in red and the button back to the main menu on the menu's own worn plate.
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

    public static readonly Color VeilColor = new(0.3f, 0f, 0.01f, 0.5f);
    public static readonly Color MessageColor = new(0.92f, 0.1f, 0.07f);
    public static readonly Color ButtonColor = new(1f, 1f, 1f);
    public static readonly Color CaptionColor = FrontendPalette.Bone;
    /// <summary>The light the face is seen by: cold, close and weak, from below the eye.</summary>
    public static readonly Color FaceLightColor = new(0.75f, 0.85f, 1f);
    public const float FaceLightIntensity = 1.3f, FaceLightRange = 4.5f;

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
            c.FieldOfView = 50f;
            c.NearClip = 0.05f;
            c.FarClip = 400f;
            c.BackgroundColor = world.Render.FogColor;
        });
        var catchView = eye.AddComponent<DeathCamera>(d => d.facepath = MonsterRig.Model + "/" + MonsterRig.Head);
        // The player's ears went with the avatar; from here the monster is heard where it stands.
        eye.AddComponent<AudioListener>();
        var lamp = world.CreateObject("FaceLight", eye.Transform);
        lamp.Transform.LocalPosition = new Vector3(0.2f, -0.3f, 0.1f);
        lamp.AddComponent<Light>(l =>
        {
            l.Type = LightType.Point;
            l.Color = FaceLightColor;
            l.Intensity = FaceLightIntensity;
            l.Range = FaceLightRange;
        });

        var canvasObject = world.CreateObject("Canvas", root.Transform);
        canvasObject.AddComponent<Canvas>(c =>
        {
            c.SortOrder = CanvasOrder;
            c.ReferenceResolution = ReferenceResolution;
        });

        var veil = world.CreateObject("Veil", canvasObject.Transform);
        var veilImage = veil.AddComponent<UiImage>(i =>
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
            t.Font = FrontendSkins.TitleFont;
            t.Alignment = TextAnchor.MiddleCenter;
            t.Color = MessageColor;
        });

        var button = world.CreateObject("_btnBack", canvasObject.Transform);
        button.AddComponent<UiRect>(r => r.PlaceCentered(ButtonCentre, ButtonSize));
        var plate = button.AddComponent<UiImage>(i =>
        {
            i.Color = ButtonColor;
            i.Texture = FrontendTextures.ButtonPlate;
        });
        var backButton = button.AddComponent<UiButton>(b =>
        {
            // Under the mouse the plate warms to red; pressed, it darkens, as on the menu.
            b.HighlightedColor = new Color(1f, 0.62f, 0.6f);
            b.PressedColor = new Color(0.6f, 0.35f, 0.35f);
        });

        var caption = world.CreateObject("btntext", button.Transform);
        caption.AddComponent<UiRect>(r => r.Stretch(PlateCaption.Inset));
        var captionText = caption.AddComponent<UiText>(t =>
        {
            t.FontSize = CaptionFontSize;
            t.Font = FrontendSkins.TitleFont;
            t.Alignment = TextAnchor.MiddleCenter;
            t.Color = CaptionColor;
        });

        var deathVeil = root.AddComponent<DeathVeil>(v =>
        {
            v.veil = veilImage;
            v.message = tipText;
            v.plate = plate;
            v.caption = captionText;
            v.hide.Add(MapHud.CanvasName);
        });

        // Online, once the catch has been seen, the eye follows the players still in the match.
        root.AddComponent<WatchTheLiving>(w =>
        {
            w.eye = eye.Transform;
            w.deathcamera = catchView;
            w.deathveil = deathVeil;
            w.button = backButton;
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
