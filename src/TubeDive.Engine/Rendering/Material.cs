using System.Numerics;
using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.Rendering;

/// <summary>
/// How a surface looks: a colour, an optional texture with its offset and tiling, and
/// whether lights shade it. A material is plain data; the renderer reads it every frame, so a
/// change shows in the next frame.
/// </summary>
/// <remarks>
/// Each renderer has its own material instance unless a shared one is assigned through
/// <see cref="Renderer.SharedMaterial"/>; see <see cref="Renderer.Material"/> for when a
/// shared one is copied. Colour tweens on a material (<c>DoColor</c>, <c>DoFade</c>) belong
/// to <see cref="Owner"/>: a renderer's own instance is owned by the renderer's object.
/// </remarks>
public sealed class Material : IColorTarget
{
    public Material()
    {
    }

    public Material(Color color, Texture? texture = null)
    {
        Color = color;
        Texture = texture;
    }

    public string Name { get; set; } = "material";

    /// <summary>The surface colour; multiplies the texture. An alpha below 1 draws it blended.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The picture on the surface, or null for a plain colour.</summary>
    public Texture? Texture { get; set; }

    /// <summary>
    /// Shift of the texture coordinates, in whole textures (1 = one full width or height). It
    /// may grow without bound: the texture repeats.
    /// </summary>
    public Vector2 TextureOffset { get; set; }

    /// <summary>How many times the texture repeats across the surface in u and v (1, 1 unless set).</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// <summary>Drawn in its colour as it is, without light and shade.</summary>
    public bool Unlit { get; set; }

    /// <summary>The object whose destruction ends the tweens on this material; null for none.</summary>
    public GameObject? Owner { get; set; }

    /// <summary>A copy of every value except the owner.</summary>
    public Material Clone() => new()
    {
        Name = Name,
        Color = Color,
        Texture = Texture,
        TextureOffset = TextureOffset,
        TextureScale = TextureScale,
        Unlit = Unlit,
    };

    public override string ToString() => $"material {Name}";
}
