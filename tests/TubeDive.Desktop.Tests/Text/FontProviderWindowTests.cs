using System.Numerics;
using TubeDive.Desktop.Tests.Support;
using TubeDive.Engine.Desktop.Text;

namespace TubeDive.Desktop.Tests.Text;

/// <summary>The game's font, loaded and drawn in a real window.</summary>
[Collection(XvfbCollection.Name)]
public sealed class FontProviderWindowTests
{
    private readonly XvfbDisplay _display;

    public FontProviderWindowTests(XvfbDisplay display) => _display = display;

    [Fact]
    public void A_system_font_carries_latin_and_cyrillic_and_stands_a_placeholder_in_for_the_rest()
    {
        using var window = new TestWindow(_display);
        string? path = FontLocator.Find();
        Assert.True(path != null, "this machine should have a TrueType font (fonts-dejavu-core)");
        using var font = new FontProvider(path, useFallbackFonts: false);

        Assert.False(font.IsBuiltIn);
        Assert.Equal(FontProvider.BaseSize, font.Font.BaseSize);
        foreach (char c in "Aé€Жё—")
        {
            Assert.True(font.HasGlyph(c), $"no glyph for {c}");
        }

        Assert.False(font.HasGlyph('中'));
        Assert.Equal(GlyphSource.Placeholder, font.SourceOf('中'));
        Assert.Equal(font.GlyphIndex(GlyphSet.Placeholder), font.GlyphIndex('中'));
        Assert.Equal(font.GlyphIndex(GlyphSet.Placeholder), font.GlyphIndex(char.ConvertToUtf32("😀", 0)));
        Assert.Equal(font.Measure("\u25A1", 40f).X, font.Measure("😀", 40f).X, 3);

        Vector2 wide = font.Measure("WWW", 40f);
        Vector2 narrow = font.Measure("iii", 40f);
        Assert.True(wide.X > 2f * narrow.X, $"WWW {wide.X}, iii {narrow.X}");
        Assert.Equal(40f, wide.Y);
        Assert.Equal(40f * (1f + FontProvider.LineSpacing), font.Measure("a\nb", 40f).Y, 3);
        Assert.Equal(font.Measure("Hello", 40f).X, font.MeasureLine("Hello\nthere, longer", 40f), 3);
    }

    [Fact]
    public void Text_is_drawn_where_asked_at_the_size_asked_with_its_outline()
    {
        using var window = new TestWindow(_display);
        using var font = new FontProvider(FontLocator.Find());
        var white = new Raylib_cs.Color(255, 255, 255, 255);
        var black = new Raylib_cs.Color(0, 0, 0, 255);
        const string Label = "Жук 42";
        Vector2 size = font.Measure(Label, 48f);

        PngImage image = window.Frame(() => font.DrawOutlined(Label, new Vector2(100f, 200f), 48f, white, black, 3f), "text");

        var (left, top, right, bottom) = InkBox(image, p => p.R > 240 && p.G > 240 && p.B > 240);
        Assert.InRange(left, 100, 110);
        Assert.InRange(right, 100 + (int)size.X - 10, 100 + (int)size.X + 2);
        Assert.InRange(top, 200, 215);
        Assert.InRange(bottom, 220, 248);
        var outline = InkBox(image, p => p.R < 20 && p.G < 20 && p.B < 20);
        Assert.True(outline.Left < left && outline.Right > right, "the outline should reach past the glyphs");
    }

    private static (int Left, int Top, int Right, int Bottom) InkBox(PngImage image, Func<(byte R, byte G, byte B, byte A), bool> ink)
    {
        int left = int.MaxValue, top = int.MaxValue, right = -1, bottom = -1;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                if (ink(image[x, y]))
                {
                    left = Math.Min(left, x);
                    right = Math.Max(right, x);
                    top = Math.Min(top, y);
                    bottom = Math.Max(bottom, y);
                }
            }
        }

        Assert.True(right >= 0, "nothing was drawn");
        return (left, top, right, bottom);
    }
}
