/*
 * Turns float colours into bytes through Color32.ToByte, which clamps and rounds (0.5 gives 128,
 * 1.2 gives 255), and multiplies colours channel by channel.
 */
using TubeDive.Engine.Rendering;

namespace TubeDive.Engine.Desktop.Rendering;

/// <summary>The engine's 0–1 colours in the window library's bytes.</summary>
internal static class ColorConversion
{
    public static Raylib_cs.Color ToLibrary(Color color) =>
        new(Color32.ToByte(color.R), Color32.ToByte(color.G), Color32.ToByte(color.B), Color32.ToByte(color.A));

    public static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
