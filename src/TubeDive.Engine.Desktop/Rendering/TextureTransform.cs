using System.Numerics;

namespace TubeDive.Engine.Desktop.Rendering;

/// <summary>
/// The shader's texture transform (offset in xy, scale in zw) for an engine texture offset and
/// scale. The engine's v runs up the picture; our meshes' t runs down from its top, so
/// t' = t·sv + (1 − sv − ov).
/// </summary>
internal static class TextureTransform
{
    public static readonly Vector4 Identity = new(0f, 0f, 1f, 1f);

    public static Vector4 FromEngine(Vector2 offset, Vector2 scale) =>
        new(offset.X, 1f - scale.Y - offset.Y, scale.X, scale.Y);

    /// <summary>The part of a picture a sprite uses, as a transform of the whole (region in pixels, y down from the top).</summary>
    public static Vector4 FromRegion(float x, float y, float width, float height, int textureWidth, int textureHeight) =>
        new(x / textureWidth, y / textureHeight, width / textureWidth, height / textureHeight);
}
