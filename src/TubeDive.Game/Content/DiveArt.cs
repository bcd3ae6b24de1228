using System.Globalization;
using System.Numerics;
using TubeDive.Engine.Rendering;

namespace TubeDive.Game.Content;

/// <summary>
/// The dive's pictures: SVG files under content/art (ours), plus a few simple gradients and
/// ruler marks drawn here. Each picture is made once and shared by every dive, so the renderer
/// rasterises it once.
/// </summary>
public static class DiveArt
{
    public static readonly Color SkyHorizon = Color.FromHex("#CDEFFF");
    public static readonly Color SkyTop = Color.FromHex("#5DB7EE");
    public static readonly Color ShallowWater = Color.FromHex("#2BA6D9");
    public static readonly Color DeepWater = Color.FromHex("#031633");
    public static readonly Color RulerInk = Color.FromHex("#FFFFFF");
    public static readonly Color LabelOutline = Color.FromHex("#0B2545");

    private static readonly Dictionary<string, Sprite> Made = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    /// <summary>A picture from an SVG file under content/art, made once per key.</summary>
    public static Sprite File(string key, string relativePath, int width, int height, float pixelsPerUnit, Vector2 pivot, RectangleF? region = null) =>
        Once(key, () => new Sprite(key, Texture.FromSvgFile(key, relativePath, width, height), pixelsPerUnit, pivot, region));

    /// <summary>Bottom centre at the pivot: the water darkening from clear at the surface to the deep colour.</summary>
    public static Sprite WaterShade => Once("dive-water-shade", () => Markup(
        "dive-water-shade",
        16,
        512,
        $"<defs><linearGradient id='g' x1='0' y1='0' x2='0' y2='1'><stop offset='0' stop-color='{Hex(ShallowWater)}' stop-opacity='0'/><stop offset='0.4' stop-color='{Hex(DeepWater)}' stop-opacity='0.6'/><stop offset='1' stop-color='{Hex(DeepWater)}' stop-opacity='0.93'/></linearGradient></defs><rect width='16' height='512' fill='url(#g)'/>",
        new Vector2(0.5f, 0f)));

    /// <summary>Bottom centre at the pivot: the sky over the sea.</summary>
    public static Sprite Sky => Once("dive-sky", () => Markup(
        "dive-sky",
        16,
        256,
        $"<defs><linearGradient id='g' x1='0' y1='0' x2='0' y2='1'><stop offset='0' stop-color='{Hex(SkyTop)}'/><stop offset='1' stop-color='{Hex(SkyHorizon)}'/></linearGradient></defs><rect width='16' height='256' fill='url(#g)'/>",
        new Vector2(0.5f, 0f)));

    /// <summary>Top centre at the pivot: the ruler's translucent strip.</summary>
    public static Sprite RulerStrip => Once("dive-ruler-strip", () => Markup(
        "dive-ruler-strip",
        32,
        32,
        "<rect width='32' height='32' fill='#06203F' fill-opacity='0.45'/><rect x='0' width='3' height='32' fill='#FFFFFF' fill-opacity='0.8'/>",
        new Vector2(0.5f, 1f)));

    /// <summary>Top centre at the pivot: one tick at the top of a tile that repeats down the ruler.</summary>
    public static Sprite Tick => Once("dive-ruler-tick", () => Markup(
        "dive-ruler-tick",
        64,
        64,
        "<rect x='0' y='0' width='64' height='5' fill='#FFFFFF'/>",
        new Vector2(0.5f, 1f)));

    private static Sprite Markup(string key, int width, int height, string body, Vector2 pivot)
    {
        string svg = $"<svg xmlns='http://www.w3.org/2000/svg' width='{width}' height='{height}' viewBox='0 0 {width} {height}'>{body}</svg>";

        // One unit wide; the builder stretches it to the size it needs.
        return new Sprite(key, Texture.FromSvgMarkup(key, svg, width, height), width, pivot);
    }

    private static Sprite Once(string key, Func<Sprite> make)
    {
        lock (Gate)
        {
            if (!Made.TryGetValue(key, out var sprite))
            {
                sprite = make();
                Made.Add(key, sprite);
            }

            return sprite;
        }
    }

    private static string Hex(Color color) => string.Format(
        CultureInfo.InvariantCulture,
        "#{0:X2}{1:X2}{2:X2}",
        (int)MathF.Round(color.R * 255f),
        (int)MathF.Round(color.G * 255f),
        (int)MathF.Round(color.B * 255f));
}
