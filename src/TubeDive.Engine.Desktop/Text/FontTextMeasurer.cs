using TubeDive.Engine.UI;

namespace TubeDive.Engine.Desktop.Text;

/// <summary>Tells the UI how wide text is in our font, so the caret lands between the right glyphs.</summary>
internal sealed class FontTextMeasurer : ITextMeasurer
{
    private readonly FontProvider _font;

    public FontTextMeasurer(FontProvider font) => _font = font;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => _font.MeasureLine(text, fontSize);
}
