using System.Runtime.InteropServices;

namespace TubeDive.Engine.Desktop.Rendering;

/// <summary>A colour as four bytes in the order the window library stores vertex colours (r, g, b, a).</summary>
[StructLayout(LayoutKind.Sequential)]
internal readonly record struct Color32(byte R, byte G, byte B, byte A)
{
    public static readonly Color32 White = new(255, 255, 255, 255);

    /// <summary>The engine's 0–1 colour, each channel clamped and rounded.</summary>
    public static Color32 From(Engine.Rendering.Color color) => new(ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));

    public static byte ToByte(float channel) => (byte)((Math.Clamp(channel, 0f, 1f) * 255f) + 0.5f);
}
