namespace TubeDive.Engine.Desktop.Text;

/// <summary>
/// The characters our font is rasterised with: ASCII, Latin-1 and Latin Extended-A,
/// Cyrillic, common punctuation and symbols. Anything else (CJK, emoji) draws as
/// <see cref="Placeholder"/>.
/// </summary>
public static class GlyphSet
{
    /// <summary>The glyph that stands in for characters the font was not loaded with: a white square.</summary>
    public const int Placeholder = 0x25A1;

    /// <summary>Used when the font has no <see cref="Placeholder"/>.</summary>
    public const int FallbackPlaceholder = '?';

    private static readonly (int First, int Last)[] Ranges =
    {
        (0x20, 0x7E),
        (0xA0, 0xFF),
        (0x100, 0x17F),
        (0x400, 0x4FF),
        (0x2010, 0x2027),
        (0x2030, 0x2030),
        (0x2039, 0x203A),
        (0x20AC, 0x20AC),
        (0x2122, 0x2122),
        (0x2190, 0x2193),
        (Placeholder, Placeholder),
        (0x2605, 0x2606),
    };

    /// <summary>Every code point to rasterise, ascending, without repeats.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        foreach (var (first, last) in Ranges)
        {
            for (int c = first; c <= last; c++)
            {
                list.Add(c);
            }
        }

        return list.ToArray();
    }
}
