using System.Numerics;

namespace TubeDive.Engine.Rendering;

/// <summary>
/// A picture to draw flat: a texture, the part of it to use (in pixels, y down from the top),
/// the pivot inside that part (0..1 from its bottom-left corner, x right and y up; (0.5, 0.5) is
/// the centre) and how many pixels make one world unit. The pivot is the point that sits at the
/// object's origin.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, float pixelsPerUnit = 100f, Vector2? pivot = null, RectangleF? region = null)
    {
        Name = name;
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        PixelsPerUnit = pixelsPerUnit > 0f ? pixelsPerUnit : throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit));
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Region = region ?? new RectangleF(0f, 0f, texture.Width, texture.Height);
    }

    public string Name { get; }

    public Texture Texture { get; }

    public float PixelsPerUnit { get; }

    public Vector2 Pivot { get; }

    /// <summary>The part of the texture in pixels.</summary>
    public RectangleF Region { get; }

    /// <summary>Size in world units when drawn at scale 1.</summary>
    public Vector2 WorldSize => new(Region.Width / PixelsPerUnit, Region.Height / PixelsPerUnit);

    public override string ToString() => $"sprite {Name}";
}
