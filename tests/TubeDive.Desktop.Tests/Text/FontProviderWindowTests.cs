/*
 * Loads fonts through FontProvider in a window on the virtual X display and checks glyph lookup,
 * measuring, drawn pixels, rasterising on a worker thread and the fall back to the built-in font.
 * The tests that open a TestWindow do so before they construct a FontProvider, and the using
 * declarations release the two in reverse order, so the font goes while its window still exists.
 * Drawn output is judged by InkBox, which reduces a captured frame to the bounds of matching
 * pixels. Textures are compared byte for byte through Pixels, which reads them back from the
 * graphics card.
 */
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
        // With fallback fonts on, another installed font could supply '中', and the placeholder
        // checks below would depend on the machine.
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
        // The emoji lies beyond U+FFFF and takes two chars in a string, so the surrogate pair is
        // first joined into one code point.
        Assert.Equal(font.GlyphIndex(GlyphSet.Placeholder), font.GlyphIndex(char.ConvertToUtf32("😀", 0)));
        // Equal width to a single square shows that the surrogate pair is measured as one
        // character, not as two placeholders.
        Assert.Equal(font.Measure("\u25A1", 40f).X, font.Measure("😀", 40f).X, 3);

        Vector2 wide = font.Measure("WWW", 40f);
        Vector2 narrow = font.Measure("iii", 40f);
        Assert.True(wide.X > 2f * narrow.X, $"WWW {wide.X}, iii {narrow.X}");
        Assert.Equal(40f, wide.Y);
        // The first line adds size times LineSpacing and the last adds the size itself, hence 40 ×
        // (1 + LineSpacing) for two lines.
        Assert.Equal(40f * (1f + FontProvider.LineSpacing), font.Measure("a\nb", 40f).Y, 3);
        // The second line is the longer one, so equality holds only if MeasureLine stops at the
        // line break.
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

        // The high threshold drops edge pixels where white blends into the outline. The ranges
        // leave room for the gap between the pen position and the ink: the line box spans y 200 to
        // 248, and letters fill only a part of it.
        var (left, top, right, bottom) = InkBox(image, p => p.R > 240 && p.G > 240 && p.B > 240);
        Assert.InRange(left, 100, 110);
        Assert.InRange(right, 100 + (int)size.X - 10, 100 + (int)size.X + 2);
        Assert.InRange(top, 200, 215);
        Assert.InRange(bottom, 220, 248);
        var outline = InkBox(image, p => p.R < 20 && p.G < 20 && p.B < 20);
        Assert.True(outline.Left < left && outline.Right > right, "the outline should reach past the glyphs");
    }

    [Fact]
    public unsafe void A_font_rasterised_on_another_thread_is_the_font_the_window_library_loads_itself()
    {
        using var window = new TestWindow(_display);
        string path = FontLocator.Find() ?? throw new InvalidOperationException("this machine should have a TrueType font (fonts-dejavu-core)");
        // The same code points in the same order go to LoadFontEx below, which lets the two glyph
        // arrays be compared index by index.
        int[] codepoints = GlyphSet.Codepoints();
        FontRaster? raster = null;
        var worker = new Thread(() => raster = FontProvider.Rasterise(path));
        worker.Start();
        // Join makes the worker's write to raster visible here. The provider is then built on the
        // thread that owns the window, because creating a texture needs its graphics context.
        worker.Join();
        Assert.NotNull(raster);

        using var ours = new FontProvider(raster, useFallbackFonts: false);
        Assert.True(raster.IsTaken);
        Raylib_cs.Font theirs = Raylib_cs.Raylib.LoadFontEx(path, FontProvider.BaseSize, codepoints, codepoints.Length);
        try
        {
            Raylib_cs.Font mine = ours.Font;
            Assert.Equal((theirs.BaseSize, theirs.GlyphCount, theirs.GlyphPadding), (mine.BaseSize, mine.GlyphCount, mine.GlyphPadding));
            Assert.Equal((theirs.Texture.Width, theirs.Texture.Height, theirs.Texture.Format), (mine.Texture.Width, mine.Texture.Height, mine.Texture.Format));
            // Equal glyph counts were asserted above, so the index stays inside both native
            // arrays, which carry no bounds check.
            for (int i = 0; i < mine.GlyphCount; i++)
            {
                var (a, b) = (theirs.Glyphs[i], mine.Glyphs[i]);
                Assert.Equal((a.Value, a.OffsetX, a.OffsetY, a.AdvanceX, a.Image.Width, a.Image.Height), (b.Value, b.OffsetX, b.OffsetY, b.AdvanceX, b.Image.Width, b.Image.Height));
                Assert.Equal(theirs.Recs[i], mine.Recs[i]);
            }

            Assert.Equal(Pixels(theirs.Texture), Pixels(mine.Texture));
        }
        finally
        {
            // Only the font loaded directly is unloaded by hand; mine is a struct copy of what
            // ours holds and is released with ours.
            Raylib_cs.Raylib.UnloadFont(theirs);
        }
    }

    [Theory]
    [InlineData("missing.ttf", false)]
    [InlineData("empty.ttf", true)]
    [InlineData("garbage.ttf", true)]
    public void A_font_file_that_cannot_be_rasterised_gives_none_and_the_built_in_font_with_one_warning(string name, bool create)
    {
        using var folder = new TempDirectory();
        string path = folder.File(name);
        if (create)
        {
            // The garbage bytes are the same on every run: i × 37 wraps at 256, giving 0, 37, 74
            // and so on, with i = 7 giving 3.
            File.WriteAllBytes(path, name.StartsWith("garbage", StringComparison.Ordinal) ? Enumerable.Range(0, 4096).Select(i => (byte)(i * 37)).ToArray() : Array.Empty<byte>());
        }

        // Runs before the log capture starts, so the single warning expected below comes from the
        // constructor alone.
        Assert.Null(FontProvider.Rasterise(path));
        using var window = new TestWindow(_display);
        using var log = TubeDive.Engine.Diagnostics.Log.Capture();
        using var font = new FontProvider(path, useFallbackFonts: false);

        Assert.True(font.IsBuiltIn);
        Assert.Equal(new[] { $"The font {path} could not be loaded; text uses the built-in font." }, log.Messages(TubeDive.Engine.Diagnostics.LogLevel.Warning));
    }

    /// <summary>
    /// Copies the texture into native memory, then into a managed array before the finally block
    /// frees the native image. The size is worked out from the image's own format, so it fits
    /// textures with more or less than one byte per pixel.
    /// </summary>
    private static byte[] Pixels(Raylib_cs.Texture2D texture)
    {
        Raylib_cs.Image image = Raylib_cs.Raylib.LoadImageFromTexture(texture);
        try
        {
            int size = Raylib_cs.Raylib.GetPixelDataSize(image.Width, image.Height, image.Format);
            unsafe
            {
                return new ReadOnlySpan<byte>(image.Data, size).ToArray();
            }
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Returns inclusive bounds of the pixels that the predicate accepts; one match at (5, 7) gives
    /// (5, 7, 5, 7). The starting values lie outside any image, so the first match replaces all
    /// four, and right still at -1 means that nothing matched.
    /// </summary>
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
