using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Content.Frontend;

/// <summary>The front end's colours: near-black grounds, bone-white text, blood-red accents.</summary>
public static class FrontendPalette
{
    /// <summary>The darkest ground, behind everything.</summary>
    public static readonly Color Void = Color.FromBytes(9, 8, 9);
    /// <summary>Panels and plates: a warm charcoal.</summary>
    public static readonly Color Ash = Color.FromBytes(30, 26, 26);
    public static readonly Color AshLight = Color.FromBytes(52, 45, 43);
    /// <summary>Text: an old, slightly yellowed white.</summary>
    public static readonly Color Bone = Color.FromBytes(234, 226, 208);
    public static readonly Color BoneDim = Color.FromBytes(168, 160, 146);
    /// <summary>Accents: frames, the title, hover glow.</summary>
    public static readonly Color Blood = Color.FromBytes(142, 14, 18);
    public static readonly Color BloodBright = Color.FromBytes(206, 34, 32);
    public static readonly Color BloodDark = Color.FromBytes(70, 6, 9);
    /// <summary>Fog over the menu's view of the map.</summary>
    public static readonly Color Fog = Color.FromBytes(42, 46, 54);
}
