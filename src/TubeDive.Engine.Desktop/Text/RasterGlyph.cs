namespace TubeDive.Engine.Desktop.Text;

/// <summary>
/// A character's glyph from a fallback font, rasterised off the main thread and waiting to be
/// put in the atlas. Sizes and offsets are pixels at <see cref="FontProvider.BaseSize"/>, with
/// the offsets measured from the top of the line the way our own font's are. A glyph that no
/// installed font has comes back with <see cref="Found"/> false.
/// </summary>
public sealed class RasterGlyph
{
    public int Codepoint { get; init; }

    public bool Found { get; init; }

    public int Width { get; init; }

    public int Height { get; init; }

    /// <summary>Coverage, one byte a pixel, rows top to bottom; empty for a blank glyph (a space).</summary>
    public byte[] Coverage { get; init; } = Array.Empty<byte>();

    public int OffsetX { get; init; }

    public int OffsetY { get; init; }

    public int AdvanceX { get; init; }
}
