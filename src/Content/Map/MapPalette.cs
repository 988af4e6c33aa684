using System.Numerics;
using Wobblepot.Content.Art;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Content.Map;

/// <summary>
/// The materials of one drawn set of the farm. The detailed set paints its surfaces with the
/// procedural pictures; the classic set uses plain flat colours of the same family. Made anew for
/// every scene build, as the game may tint its own copies.
/// </summary>
public sealed class MapPalette
{
    public required Material Bark { get; init; }
    public required Material DeadWood { get; init; }
    public required Material Needles { get; init; }
    public required Material Leaves { get; init; }
    public required Material Planks { get; init; }
    public required Material Plaster { get; init; }
    public required Material Trim { get; init; }
    public required Material Roof { get; init; }
    public required Material BarnWood { get; init; }
    public required Material BarnRoof { get; init; }
    public required Material Stone { get; init; }
    public required Material Rock { get; init; }
    public required Material Straw { get; init; }
    public required Material PathDirt { get; init; }
    public required Material Water { get; init; }
    public required Material Glass { get; init; }
    public required Material Iron { get; init; }
    public required Material Cloth { get; init; }
    public required Material Sack { get; init; }
    /// <summary>Grass, reeds and stalks: vertex-coloured blades, drawn from both sides.</summary>
    public required Material Blades { get; init; }
    /// <summary>A lamp's glass: glows whatever the light.</summary>
    public required Material LampGlow { get; init; }

    /// <summary>
    /// One material for every plain-coloured surface: the materials listed in <see cref="Tints"/>
    /// stand for a colour, and their pieces are drawn with this one, the colour baked into the
    /// vertices. Fewer materials make fewer draws after the merge.
    /// </summary>
    public Material Paint { get; } = new("Paint");

    /// <summary>Stand-in materials: the material their pieces are really drawn with, and the colour baked into them.</summary>
    public IReadOnlyDictionary<Material, (Material Target, Color Tint)> Tints => _tints;
    private readonly Dictionary<Material, (Material, Color)> _tints = new();

    private MapPalette PaintPlain(params Material[] plain)
    {
        foreach (var m in plain) _tints[m] = (Paint, m.Color);
        return this;
    }

    /// <summary>Pieces of <paramref name="standIn"/> are drawn with <paramref name="target"/> (same picture, white colour), tinted by the stand-in's colour.</summary>
    private MapPalette Fold(Material standIn, Material target)
    {
        _tints[standIn] = (target, standIn.Color);
        return this;
    }

    /// <summary>The material a piece is drawn with and its mesh, with its colour baked in where materials are shared.</summary>
    public (Material Material, Mesh Mesh) Resolve(Material material, Mesh mesh) =>
        _tints.TryGetValue(material, out var t) ? (t.Item1, ShapeKit.Tinted(mesh, t.Item2)) : (material, mesh);

    public static MapPalette Detailed()
    {
        Material Tex(string name, Texture texture, Color? color = null, float scale = 1f) =>
            new(name) { Texture = texture, Color = color ?? Color.White, TextureScale = new Vector2(scale) };
        var p = new MapPalette
        {
            Bark = Tex("Bark", ProceduralTextures.Bark),
            DeadWood = Tex("Dead wood", ProceduralTextures.Bark, new Color(0.85f, 0.84f, 0.82f)),
            Needles = Tex("Needles", ProceduralTextures.Needles),
            Leaves = Tex("Leaves", ProceduralTextures.Needles, new Color(1.15f, 1.0f, 0.62f)),
            Planks = Tex("Planks", ProceduralTextures.Planks),
            Plaster = Tex("Plaster", ProceduralTextures.Plaster),
            Trim = Tex("Trim", ProceduralTextures.Planks, new Color(1.2f, 1.25f, 1.3f)),
            Roof = Tex("Roof shingles", ProceduralTextures.Shingles),
            BarnWood = Tex("Barn planks", ProceduralTextures.BarnPlanks),
            BarnRoof = Tex("Barn roof", ProceduralTextures.Shingles, new Color(1.1f, 0.8f, 0.7f)),
            Stone = Tex("Stone", ProceduralTextures.Stone),
            Rock = Tex("Rock", ProceduralTextures.Stone, new Color(0.9f, 0.9f, 0.88f)),
            Straw = Tex("Straw", ProceduralTextures.Straw),
            PathDirt = Tex("Path dirt", ProceduralTextures.Dirt),
            // Pale as the sky it mirrors, so the pond reads as water and not as dark ground.
            Water = new Material("Pond water") { Texture = ProceduralTextures.Water, Color = new Color(0.66f, 0.76f, 0.86f) },
            Glass = new Material("Window") { Color = new Color(0.05f, 0.06f, 0.07f) },
            Iron = new Material("Iron") { Color = new Color(0.18f, 0.17f, 0.17f) },
            Cloth = new Material("Cloth") { Color = new Color(0.3f, 0.24f, 0.2f) },
            Sack = Tex("Sack", ProceduralTextures.Straw, new Color(0.85f, 0.78f, 0.7f)),
            Blades = new Material("Grass blades") { DoubleSided = true },
            LampGlow = new Material("Lamp glass") { Color = new Color(1f, 0.85f, 0.55f), Lit = false },
        };
        // Surfaces that share a picture share one material, their colours baked in.
        return p.PaintPlain(p.Glass, p.Iron, p.Cloth)
            .Fold(p.Trim, p.Planks).Fold(p.DeadWood, p.Bark).Fold(p.Leaves, p.Needles)
            .Fold(p.Rock, p.Stone).Fold(p.BarnRoof, p.Roof).Fold(p.Sack, p.Straw);
    }

    public static MapPalette Classic()
    {
        Material Flat(string name, float r, float g, float b) => new(name) { Color = new Color(r, g, b) };
        var wood = Flat("Wood", 0.45f, 0.34f, 0.24f);
        var stone = Flat("Stone", 0.46f, 0.46f, 0.44f);
        var p = new MapPalette
        {
            Bark = Flat("Bark", 0.3f, 0.23f, 0.17f),
            DeadWood = Flat("Dead wood", 0.4f, 0.37f, 0.34f),
            Needles = Flat("Needles", 0.16f, 0.25f, 0.15f),
            Leaves = Flat("Leaves", 0.3f, 0.3f, 0.14f),
            Planks = wood,
            Plaster = Flat("Plaster", 0.7f, 0.67f, 0.6f),
            Trim = Flat("Trim", 0.78f, 0.76f, 0.7f),
            Roof = Flat("Roof", 0.24f, 0.21f, 0.21f),
            BarnWood = Flat("Barn wood", 0.42f, 0.14f, 0.1f),
            BarnRoof = Flat("Barn roof", 0.28f, 0.2f, 0.18f),
            Stone = stone,
            Rock = stone,
            Straw = Flat("Straw", 0.66f, 0.55f, 0.3f),
            PathDirt = Flat("Path dirt", 0.36f, 0.29f, 0.21f),
            Water = Flat("Pond water", 0.32f, 0.4f, 0.48f),
            Glass = Flat("Window", 0.05f, 0.06f, 0.07f),
            Iron = Flat("Iron", 0.18f, 0.17f, 0.17f),
            Cloth = Flat("Cloth", 0.3f, 0.24f, 0.2f),
            Sack = Flat("Sack", 0.55f, 0.48f, 0.36f),
            Blades = new Material("Grass blades") { DoubleSided = true },
            LampGlow = new Material("Lamp glass") { Color = new Color(1f, 0.85f, 0.55f), Lit = false },
        };
        // The classic set is all flat colour: one material paints nearly everything.
        return p.PaintPlain(p.Bark, p.DeadWood, p.Needles, p.Leaves, p.Planks, p.Plaster, p.Trim, p.Roof, p.BarnWood,
            p.BarnRoof, p.Stone, p.PathDirt, p.Water, p.Glass, p.Iron, p.Cloth, p.Sack, p.Straw);
    }
}
