using System.Numerics;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.Rendering;

/// <summary>
/// A sea: a flat surface <see cref="Size"/> across (x) and along (z), centred on the object,
/// shallow-coloured near its <see cref="Shores"/> and deep away from them, with a foam ring
/// round each of its <see cref="Posts"/> and moving ripples. The shape of the light band and
/// the rings is baked once into <see cref="ShoreMap"/>, a small picture the renderer stretches
/// over the surface; the ripples move with the scene's time.
/// </summary>
public sealed class WaterSurface : Component
{
    /// <summary>The shore map's texels per world unit; the picture is smoothed between them when drawn.</summary>
    public const float MapResolution = 0.5f;

    /// <summary>The largest side of the shore map, in texels: a larger sea gets a coarser map.</summary>
    public const int MaxMapSide = 1024;

    private Texture? _shoreMap;

    public Vector2 Size { get; set; } = new(100f, 100f);

    /// <summary>The colour right next to a shore.</summary>
    public Color ShallowColor { get; set; } = new(0.35f, 0.85f, 0.82f);

    /// <summary>The colour far from every shore.</summary>
    public Color DeepColor { get; set; } = new(0.1f, 0.55f, 0.7f);

    public Color FoamColor { get; set; } = new(0.95f, 1f, 1f);

    /// <summary>How far from a shore's edge the water has become deep, in world units.</summary>
    public float ShoreWidth { get; set; } = 14f;

    /// <summary>How wide a post's foam ring is beyond the post, in world units.</summary>
    public float FoamWidth { get; set; } = 0.9f;

    /// <summary>How much the ripples lighten the water at their crests, 0–1.</summary>
    public float RippleStrength { get; set; } = 0.12f;

    /// <summary>How fast the ripples move, in world units a second.</summary>
    public float RippleSpeed { get; set; } = 1.2f;

    /// <summary>Where the sea is lighter; set by the scene builder before the surface is first drawn.</summary>
    public List<WaterShore> Shores { get; } = new();

    public List<WaterPost> Posts { get; } = new();

    /// <summary>Scene time the ripples move with.</summary>
    public float Clock => Time.Time;

    internal int RegistrySlot { get; set; } = -1;

    /// <summary>
    /// The baked picture: red is how close the nearest shore is (1 at its edge or under it,
    /// fading to 0 at <see cref="ShoreWidth"/>), green the foam of the posts' rings. Rows run
    /// from the surface's far end (+z) to its near end, columns from −x to +x. Made on first use.
    /// </summary>
    public Texture ShoreMap => _shoreMap ??= BakeShoreMap();

    /// <summary>Makes the shore map again on its next use (after the shores or posts changed).</summary>
    public void InvalidateShoreMap() => _shoreMap = null;

    /// <summary>The shore map's value at a world point: (shore closeness, foam), both 0–1, computed exactly.</summary>
    public Vector2 ShoreAt(float x, float z)
    {
        float closeness = 0f;
        float width = MathF.Max(ShoreWidth, 0.001f);
        foreach (WaterShore shore in Shores)
        {
            float dz = MathF.Max(MathF.Max(shore.StartZ - z, z - shore.EndZ), 0f);
            float dx = MathF.Max(MathF.Abs(x - shore.CenterX) - shore.HalfWidth, 0f);
            float distance = MathF.Sqrt((dx * dx) + (dz * dz));
            float t = 1f - Math.Clamp(distance / width, 0f, 1f);
            closeness = MathF.Max(closeness, t * t);
        }

        float foam = 0f;
        float ring = MathF.Max(FoamWidth, 0.001f);
        foreach (WaterPost post in Posts)
        {
            float distance = Vector2.Distance(new Vector2(x, z), new Vector2(post.X, post.Z)) - post.Radius;
            float t = 1f - Math.Clamp(distance / ring, 0f, 1f);
            foam = MathF.Max(foam, t);
        }

        return new Vector2(closeness, foam);
    }

    /// <summary>The shore map's size in texels for the current <see cref="Size"/>.</summary>
    public (int Width, int Height) MapSize()
    {
        int width = Math.Clamp((int)MathF.Ceiling(Size.X * MapResolution), 2, MaxMapSide);
        int height = Math.Clamp((int)MathF.Ceiling(Size.Y * MapResolution), 2, MaxMapSide);
        return (width, height);
    }

    private Texture BakeShoreMap()
    {
        (int width, int height) = MapSize();
        if (!(Size.X > 0f) || !(Size.Y > 0f))
        {
            Log.Warning($"Water '{Name}' has no size ({Size.X} × {Size.Y}); it is drawn deep all over");
            return Texture.FromPixels(Name + "-shore-map", width, height, new byte[width * height * 4]);
        }

        // Each shore and post touches only the texels within its reach: the bake stays cheap for
        // a long road with many posts.
        var closeness = new float[width * height];
        var foam = new float[width * height];
        Vector3 center = Transform.Position;
        var grid = new MapGrid(center.X - (Size.X * 0.5f), center.Z + (Size.Y * 0.5f), Size.X / width, Size.Y / height, width, height);
        float shoreWidth = MathF.Max(ShoreWidth, 0.001f);
        foreach (WaterShore shore in Shores)
        {
            float reach = shore.HalfWidth + shoreWidth;
            grid.ForEach(shore.CenterX - reach, shore.CenterX + reach, shore.StartZ - shoreWidth, shore.EndZ + shoreWidth, (x, z, i) =>
            {
                float dz = MathF.Max(MathF.Max(shore.StartZ - z, z - shore.EndZ), 0f);
                float dx = MathF.Max(MathF.Abs(x - shore.CenterX) - shore.HalfWidth, 0f);
                float t = 1f - Math.Clamp(MathF.Sqrt((dx * dx) + (dz * dz)) / shoreWidth, 0f, 1f);
                closeness[i] = MathF.Max(closeness[i], t * t);
            });
        }

        float ring = MathF.Max(FoamWidth, 0.001f);
        foreach (WaterPost post in Posts)
        {
            float reach = post.Radius + ring;
            grid.ForEach(post.X - reach, post.X + reach, post.Z - reach, post.Z + reach, (x, z, i) =>
            {
                float distance = Vector2.Distance(new Vector2(x, z), new Vector2(post.X, post.Z)) - post.Radius;
                foam[i] = MathF.Max(foam[i], 1f - Math.Clamp(distance / ring, 0f, 1f));
            });
        }

        var pixels = new byte[width * height * 4];
        for (int i = 0; i < closeness.Length; i++)
        {
            pixels[(i * 4) + 0] = (byte)((closeness[i] * 255f) + 0.5f);
            pixels[(i * 4) + 1] = (byte)((foam[i] * 255f) + 0.5f);
            pixels[(i * 4) + 3] = 255;
        }

        return Texture.FromPixels(Name + "-shore-map", width, height, pixels);
    }

    /// <summary>The shore map's texel centres in world units: columns from −x, rows from the far (+z) end.</summary>
    private readonly record struct MapGrid(float MinX, float MaxZ, float StepX, float StepZ, int Width, int Height)
    {
        public void ForEach(float fromX, float toX, float fromZ, float toZ, Action<float, float, int> visit)
        {
            int firstColumn = Math.Clamp((int)MathF.Floor((fromX - MinX) / StepX), 0, Width - 1);
            int lastColumn = Math.Clamp((int)MathF.Ceiling((toX - MinX) / StepX), 0, Width - 1);
            int firstRow = Math.Clamp((int)MathF.Floor((MaxZ - toZ) / StepZ), 0, Height - 1);
            int lastRow = Math.Clamp((int)MathF.Ceiling((MaxZ - fromZ) / StepZ), 0, Height - 1);
            for (int row = firstRow; row <= lastRow; row++)
            {
                float z = MaxZ - ((row + 0.5f) * StepZ);
                for (int column = firstColumn; column <= lastColumn; column++)
                {
                    visit(MinX + ((column + 0.5f) * StepX), z, (row * Width) + column);
                }
            }
        }
    }

    protected internal override void OnEnable() => Host.Rendering.WaterSurfaces.Add(this);

    protected internal override void OnDisable() => Host.Rendering.WaterSurfaces.Remove(this);
}
