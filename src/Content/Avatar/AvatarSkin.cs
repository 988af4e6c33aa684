using Wobblepot.Platform.Gui;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Content.Avatar;

/// <summary>
/// The skin of the avatar's on-screen buttons: round, dark and see-through, so the view behind
/// them stays visible; lighter under the mouse and darker with a bright ring while pressed.
/// The buttons' red tint (run mode, crouching) colours the disc and the picture alike.
/// </summary>
public static class AvatarSkin
{
    /// <summary>Pixels along each side of a disc picture.</summary>
    public const int DiscSize = 64;
    /// <summary>Pixels between the disc's edge and its picture.</summary>
    public const int Padding = 12;

    public static GuiSkin Buttons()
    {
        var skin = GuiSkin.CreateDefault();
        skin.Name = "avatar buttons";
        var button = new GuiStyle(skin.Button)
        {
            Name = "button",
            Border = new RectOffset(),
            Padding = new RectOffset(Padding, Padding, Padding, Padding),
            Alignment = TextAnchor.MiddleCenter,
        };
        button.Normal.Background = Disc("Avatar/Button", new Color(0.08f, 0.09f, 0.1f, 0.42f), new Color(0.85f, 0.87f, 0.9f, 0.35f));
        button.Hover.Background = Disc("Avatar/Button hover", new Color(0.16f, 0.17f, 0.19f, 0.55f), new Color(0.95f, 0.96f, 1f, 0.6f));
        button.Active.Background = Disc("Avatar/Button pressed", new Color(0.03f, 0.03f, 0.04f, 0.65f), new Color(1f, 1f, 1f, 0.9f));
        skin.Button = button;
        return skin;
    }

    /// <summary>A soft-edged disc of <paramref name="fill"/> with a thin ring of <paramref name="ring"/>.</summary>
    private static Texture Disc(string name, Color fill, Color ring)
    {
        var pixels = new byte[DiscSize * DiscSize * 4];
        var centre = DiscSize * 0.5f;
        var radius = centre - 1f;
        for (var y = 0; y < DiscSize; y++)
            for (var x = 0; x < DiscSize; x++)
            {
                var dx = x + 0.5f - centre;
                var dy = y + 0.5f - centre;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                var inside = Math.Clamp(radius - d + 0.5f, 0f, 1f);
                var ringShare = Math.Clamp(1.5f - MathF.Abs(d - (radius - 2f)), 0f, 1f);
                var c = Color.Lerp(fill, ring, ringShare);
                var i = (y * DiscSize + x) * 4;
                pixels[i] = ToByte(c.R);
                pixels[i + 1] = ToByte(c.G);
                pixels[i + 2] = ToByte(c.B);
                pixels[i + 3] = ToByte(c.A * inside);
            }
        return new Texture(name, DiscSize, DiscSize, pixels);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
