using System.Numerics;
using TubeDive.Engine.Maths;
using TubeDive.Engine.Rendering;

namespace TubeDive.Game.Tests.Player;

/// <summary>The screen rectangle (pixels, y up) that world points or boxes cover in one camera's view.</summary>
internal readonly record struct ScreenBox(float Left, float Bottom, float Right, float Top, bool Behind)
{
    public static readonly ScreenBox Empty = new(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue, false);

    public float Width => Right - Left;

    public float Height => Top - Bottom;

    public bool IsEmpty => Left > Right;

    public ScreenBox With(Camera camera, Vector3 world)
    {
        Vector3 s = camera.WorldToScreenPoint(world);
        return new ScreenBox(MathF.Min(Left, s.X), MathF.Min(Bottom, s.Y), MathF.Max(Right, s.X), MathF.Max(Top, s.Y), Behind || s.Z <= camera.NearClipPlane);
    }

    /// <summary>Adds the eight corners of a world box.</summary>
    public ScreenBox With(Camera camera, Bounds bounds)
    {
        var box = this;
        Vector3 min = bounds.Min;
        Vector3 max = bounds.Max;
        for (int i = 0; i < 8; i++)
        {
            box = box.With(camera, new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z));
        }

        return box;
    }

    /// <summary>True when the whole box lies in a window of the given size, <paramref name="margin"/> pixels in from each edge.</summary>
    public bool Inside(float width, float height, float margin = 0f) =>
        !IsEmpty && !Behind && Left >= margin && Bottom >= margin && Right <= width - margin && Top <= height - margin;

    public bool Overlaps(RectangleF rect) =>
        !IsEmpty && Left < rect.X + rect.Width && Right > rect.X && Bottom < rect.Y + rect.Height && Top > rect.Y;

    public override string ToString() =>
        FormattableString.Invariant($"[x {Left:0}..{Right:0}, y {Bottom:0}..{Top:0}{(Behind ? ", behind" : string.Empty)}]");
}
