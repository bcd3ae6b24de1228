using System.Numerics;
using TubeDive.Engine.Rendering;

namespace TubeDive.Engine.Desktop.Rendering;

/// <summary>
/// A perspective camera's sky: its horizon colour (the haze's) from the bottom of the view up
/// to a little above the horizon line, then easing into the top colour at the top of the area.
/// Where the sea and the road fade into the haze they meet a sky of the same colour, so there
/// is no line at the horizon.
/// </summary>
internal static class SkyGradient
{
    /// <summary>How far past the horizon, as a share of the sky's height, the colour stays close to the horizon's.</summary>
    public const float HazeBand = 0.1f;

    /// <summary>How far the horizon colour has moved towards the top colour at the end of the haze band.</summary>
    public const float HazeBandMix = 0.3f;

    /// <summary>
    /// The horizon line's row in the area (0 at the top, <paramref name="areaHeight"/> at the
    /// bottom; it may lie outside) for a camera with the given engine view and projection.
    /// Null for an orthographic camera, or one looking straight up or down.
    /// </summary>
    public static float? HorizonRow(in Matrix4x4 view, in Matrix4x4 projection, bool orthographic, int areaHeight)
    {
        if (orthographic || !Matrix4x4.Invert(view, out Matrix4x4 cameraToWorld))
        {
            return null;
        }

        var forward = new Vector3(cameraToWorld.M31, 0f, cameraToWorld.M33);
        if (forward.LengthSquared() < 1e-8f)
        {
            return null;
        }

        // A point very far along the level direction stands for the horizon.
        Vector3 far = cameraToWorld.Translation + (Vector3.Normalize(forward) * 1e5f);
        Vector4 clip = Vector4.Transform(new Vector4(far, 1f), view * projection);
        if (!(clip.W > 1e-6f))
        {
            return null;
        }

        float ndcY = clip.Y / clip.W;
        return (1f - ndcY) * 0.5f * areaHeight;
    }

    /// <summary>The colour at <paramref name="share"/> of the way between <paramref name="horizon"/> and <paramref name="top"/>.</summary>
    public static Raylib_cs.Color Mix(Raylib_cs.Color horizon, Raylib_cs.Color top, float share)
    {
        float t = Math.Clamp(share, 0f, 1f);
        return new Raylib_cs.Color(
            (byte)(horizon.R + ((top.R - horizon.R) * t)),
            (byte)(horizon.G + ((top.G - horizon.G) * t)),
            (byte)(horizon.B + ((top.B - horizon.B) * t)),
            (byte)(horizon.A + ((top.A - horizon.A) * t)));
    }

    /// <summary>Paints the sky of <paramref name="camera"/> over <paramref name="area"/> (scissored to it by the caller).</summary>
    public static void Paint(Camera camera, LetterboxLayout area, Raylib_cs.Color top, Raylib_cs.Color horizon)
    {
        float? row = HorizonRow(camera.ViewMatrix, camera.ProjectionMatrix, camera.Orthographic, area.Height);
        if (row is not float horizonRow)
        {
            Raylib_cs.Raylib.DrawRectangleGradientV(area.X, area.Y, area.Width, area.Height, top, horizon);
            return;
        }

        int line = (int)MathF.Round(Math.Clamp(horizonRow, 0f, area.Height));
        if (line < area.Height)
        {
            Raylib_cs.Raylib.DrawRectangle(area.X, area.Y + line, area.Width, area.Height - line, horizon);
        }

        if (line <= 0)
        {
            return;
        }

        // Two bands: a slow start over the haze, then the rest of the way to the top colour.
        int band = Math.Max(1, (int)(line * HazeBand));
        Raylib_cs.Color hazeTop = Mix(horizon, top, HazeBandMix);
        Raylib_cs.Raylib.DrawRectangleGradientV(area.X, area.Y + line - band, area.Width, band, hazeTop, horizon);
        if (line - band > 0)
        {
            Raylib_cs.Raylib.DrawRectangleGradientV(area.X, area.Y, area.Width, line - band, top, hazeTop);
        }
    }
}
