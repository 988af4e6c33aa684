using Wobblepot.Game.Chat;
using Wobblepot.Network;
using Wobblepot.Platform.Gui;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Game.Player;

/// <summary>
/// On the avatar: the owning player's name in bold green just above the head of every other
/// player's avatar, larger close by and smaller far off.
/// The owner's own copy switches itself off; a remote copy reads its owner's name once.
/// </summary>
public sealed class PlayerName : NetBehaviour
{
    /// <summary>The label's tint.</summary>
    public static readonly Color LabelColor = new(0f, 1f, 0f, 1f);
    /// <summary>GUI depth of the labels.</summary>
    public const int LabelDepth = 2;

    /// <summary>The name shown; the owner's name on a remote copy, read before the first frame.</summary>
    public string playerName = "Player";

    private GuiStyle? _style;

    /// <summary>
    /// World units above the avatar's origin (the middle of its body) where the label stands: just
    /// over the head, so it never covers the face, near or far.
    /// </summary>
    public const float AboveHead = 1.25f;
    /// <summary>The label's font size on the desktop: this many pixels at one world unit, shrinking with distance, within the bounds below.</summary>
    public const float SizeAtOneUnit = 200f;
    public const int SmallestFontSize = 13, LargestFontSize = 26;

    /// <summary>The label's rectangle, its bottom edge at screen point (<paramref name="px"/>, <paramref name="py"/>) over the head (pixels from the bottom-left) on a screen <paramref name="h"/> high.</summary>
    public static Rect LabelRect(float px, float py, float h) => new(px - 150f, h - py - 140f, 300f, 140f);

    /// <summary>The label's font size for an avatar <paramref name="distance"/> world units from the eye: large close by, small far off, readable always.</summary>
    public static int FontSizeAt(float distance) =>
        Math.Clamp((int)MathF.Round(SizeAtOneUnit / MathF.Max(distance, 1f)), SmallestFontSize, LargestFontSize);

    /// <summary>The label's font size on phones and tablets, pixels.</summary>
    public static int PhoneFontSize(int w, int h) => (w + 2 * h) / 90;

    protected override void Start()
    {
        if (IsMine)
        {
            Enabled = false;
            return;
        }
        // The name comes from another client: shown as written, never as markup.
        if (networkView.Owner is { } owner) playerName = PlainText.Name(owner.NickName);
    }

    protected override void OnGUI()
    {
        var gui = World.Gui;
        int w = World.Screen.Width, h = World.Screen.Height;
        gui.Depth = LabelDepth;
        // A style of its own, so the labels' alignment and size do not leak into other labels of the skin.
        _style ??= new GuiStyle(gui.Skin.Label) { RichText = true };
        _style.Alignment = TextAnchor.LowerCenter;
        gui.Color = LabelColor;

        var camera = Camera.GetMain(World);
        if (camera is null) return;
        var head = Transform.Position + System.Numerics.Vector3.UnitY * AboveHead;
        var p = camera.WorldToScreenPoint(head);
        if (p.Z <= 0f) return;
        _style.FontSize = World.Screen.IsMobilePlatform
            ? PhoneFontSize(w, h)
            : FontSizeAt(System.Numerics.Vector3.Distance(camera.Transform.Position, head));
        gui.Label(LabelRect(p.X, p.Y, h), "<b>" + playerName + "</b>", _style);
    }
}
