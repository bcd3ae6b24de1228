using System.Numerics;
using TubeDive.Engine.Maths;

namespace TubeDive.Engine.Rendering;

/// <summary>
/// Draws a <see cref="Rendering.Sprite"/> as a flat picture in the object's local x–y plane,
/// its pivot at the object's origin, one world unit per <see cref="Sprite.PixelsPerUnit"/>
/// pixels before the transform's scale. The front faces −z (a camera looking along +z sees it
/// the right way round).
/// </summary>
/// <remarks>
/// A renderer draws the sprite's <see cref="Sprite.Region"/> of its texture, tinted by
/// <see cref="Color"/> × the material's colour (white unless changed). The material's texture
/// is not used; its <see cref="Material.TextureOffset"/> and <see cref="Material.TextureScale"/>
/// shift and tile the sprite's texture coordinates, in whole textures, repeating.
/// Sprites draw after opaque meshes, in ascending <see cref="Renderer.SortingOrder"/>, then
/// back to front.
/// </remarks>
public sealed class SpriteRenderer : Renderer, IColorTarget
{
    /// <summary>The picture; nothing is drawn without one.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>The tint (white unless set); its alpha fades the picture.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Mirrors the picture left to right about the pivot.</summary>
    public bool FlipX { get; set; }

    /// <summary>Mirrors the picture top to bottom about the pivot.</summary>
    public bool FlipY { get; set; }

    /// <summary>The picture's rectangle in the object's own axes (z size 0), flips included.</summary>
    public Bounds LocalBounds
    {
        get
        {
            if (Sprite == null)
            {
                return default;
            }

            Vector2 size = Sprite.WorldSize;
            Vector2 pivot = Sprite.Pivot;
            float left = -pivot.X * size.X;
            float bottom = -pivot.Y * size.Y;
            float right = left + size.X;
            float top = bottom + size.Y;
            if (FlipX)
            {
                (left, right) = (-right, -left);
            }

            if (FlipY)
            {
                (bottom, top) = (-top, -bottom);
            }

            return Bounds.FromMinMax(new Vector3(left, bottom, 0f), new Vector3(right, top, 0f));
        }
    }

    /// <summary>
    /// The world-space box around the transformed picture. Without a sprite: a box of size
    /// zero at the object's position.
    /// </summary>
    public override Bounds Bounds
    {
        get
        {
            if (Sprite == null)
            {
                return new Bounds(Transform.Position, Vector3.Zero);
            }

            Bounds local = LocalBounds;
            return TransformBox(local.Center, local.Extents);
        }
    }

    private protected override void Register(RenderRegistry registry) => registry.SpriteRenderers.Add(this);

    private protected override void Unregister(RenderRegistry registry) => registry.SpriteRenderers.Remove(this);
}
