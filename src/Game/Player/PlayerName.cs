using Wobblepot.Game.Chat;
using Wobblepot.Network;
using Wobblepot.Platform.Gui;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Game.Player;

/// <summary>
/// On the avatar: the owning player's name in bold green above every other player's avatar.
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

    /// <summary>The label's rectangle for an avatar seen at screen point <paramref name="p"/> (pixels from the bottom-left) on a screen <paramref name="h"/> high.</summary>
    public static Rect LabelRect(float px, float py, float h) => new(px - 150f, h - py - 200f, 300f, 140f);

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
        if (World.Screen.IsMobilePlatform) _style.FontSize = PhoneFontSize(w, h);
        gui.Color = LabelColor;

        var camera = Camera.GetMain(World);
        if (camera is null) return;
        var p = camera.WorldToScreenPoint(Transform.Position);
        if (p.Z <= 0f) return;
        gui.Label(LabelRect(p.X, p.Y, h), "<b>" + playerName + "</b>", _style);
    }
}
