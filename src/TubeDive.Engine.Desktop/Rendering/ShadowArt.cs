using TubeDive.Engine.Rendering;

namespace TubeDive.Engine.Desktop.Rendering;

/// <summary>The white, soft-edged pictures contact shadows are drawn with; their alpha is the darkness.</summary>
internal static class ShadowArt
{
    /// <summary>Where the fade begins, as a share of the way from the centre to the rim.</summary>
    private const float SolidCore = 0.3f;

    public static Texture For(ShadowShape shape, int size = 64) => shape == ShadowShape.Box ? Box(size) : Round(size);

    /// <summary>A disc, darkest in the middle and gone at its rim.</summary>
    public static Texture Round(int size) => Paint("shadow-round", size, static (x, y) => MathF.Sqrt((x * x) + (y * y)));

    /// <summary>A rectangle whose rounded rim fades out, for panels and blocks.</summary>
    public static Texture Box(int size) => Paint("shadow-box", size, static (x, y) =>
    {
        const float core = 0.55f;
        float qx = MathF.Max(MathF.Abs(x) - core, 0f);
        float qy = MathF.Max(MathF.Abs(y) - core, 0f);
        return core + ((1f - core) * MathF.Sqrt((qx * qx) + (qy * qy)) / (1f - core));
    });

    /// <summary>Fades smoothly from full at <see cref="SolidCore"/> to nothing at distance 1, by the given distance from the centre (−1…1 axes).</summary>
    private static Texture Paint(string name, int size, Func<float, float, float> distance)
    {
        var pixels = new byte[size * size * 4];
        for (int row = 0; row < size; row++)
        {
            for (int column = 0; column < size; column++)
            {
                float x = ((column + 0.5f) / size * 2f) - 1f;
                float y = ((row + 0.5f) / size * 2f) - 1f;
                float t = Math.Clamp((distance(x, y) - SolidCore) / (1f - SolidCore), 0f, 1f);
                float alpha = 1f - (t * t * (3f - (2f * t)));
                int at = ((row * size) + column) * 4;
                pixels[at] = 255;
                pixels[at + 1] = 255;
                pixels[at + 2] = 255;
                pixels[at + 3] = (byte)((alpha * 255f) + 0.5f);
            }
        }

        return Texture.FromPixels(name, size, size, pixels);
    }
}
