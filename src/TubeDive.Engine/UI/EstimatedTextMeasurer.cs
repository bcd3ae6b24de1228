using System.Globalization;

namespace TubeDive.Engine.UI;

/// <summary>A font-free estimate: every user-perceived character is 0.55 of the font size wide.</summary>
public sealed class EstimatedTextMeasurer : ITextMeasurer
{
    public const float CharacterWidth = 0.55f;

    public static readonly EstimatedTextMeasurer Instance = new();

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        int count = 0;
        while (!text.IsEmpty)
        {
            text = text[StringInfo.GetNextTextElementLength(text)..];
            count++;
        }

        return count * CharacterWidth * fontSize;
    }
}
