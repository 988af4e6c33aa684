using System.Numerics;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Platform.Rendering;

/// <summary>
/// How a surface looks: picture × colour × vertex colour, lit by the scene's lights or not, plus a
/// glow that light does not change. Materials are shared by reference; make a copy with
/// <see cref="Material(Material)"/> to change one object's look alone.
/// </summary>
public class Material
{
    public Material(string name = "Material") => Name = name;

    /// <summary>A copy with the same settings, named after the original unless told otherwise.</summary>
    public Material(Material original, string? name = null)
    {
        Name = name ?? original.Name;
        Color = original.Color;
        Texture = original.Texture;
        Lit = original.Lit;
        Emission = original.Emission;
        Transparent = original.Transparent;
        TextureScale = original.TextureScale;
        TextureOffset = original.TextureOffset;
        DoubleSided = original.DoubleSided;
    }

    public string Name { get; set; }
    /// <summary>The main colour; its alpha is the opacity of a transparent material.</summary>
    public Color Color { get; set; } = Color.White;
    /// <summary>Null draws plain colour.</summary>
    public Texture? Texture { get; set; }
    /// <summary>False draws the colour as it is, untouched by lights (signs, the sky, glowing eyes).</summary>
    public bool Lit { get; set; } = true;
    /// <summary>Added after lighting; black adds nothing.</summary>
    public Color Emission { get; set; } = Color.Black;
    /// <summary>Blended over what is behind by the colour's alpha, drawn after solid surfaces.</summary>
    public bool Transparent { get; set; }
    /// <summary>Texture repeats per 0..1 of texture coordinates (terrain tiling).</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;
    public Vector2 TextureOffset { get; set; }
    /// <summary>Draw back faces too (leaves, thin cards).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>A copy for one object's own use, of the same kind as this material.</summary>
    public virtual Material Clone() => new(this, Name + " (Instance)");

    public override string ToString() => Name;
}
