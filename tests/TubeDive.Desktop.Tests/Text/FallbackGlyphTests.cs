/*
 * Renders characters missing from the main font and compares the captured frames pixel by pixel
 * with the placeholder box. Asking a FontProvider for a character's source, or drawing it, starts
 * a search that stays pending until later Update calls take in the result, so the tests ask first,
 * then wait, then draw. Ink finds the bounds of what was drawn, and Differs counts the pixels that
 * changed between two frames. The lookup is either the real fontconfig one or a delegate that
 * fails in a chosen way or counts its calls.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text;
using TubeDive.Desktop.Tests.Support;
using TubeDive.Engine.Desktop.Text;

namespace TubeDive.Desktop.Tests.Text;

/// <summary>
/// Characters our own font lacks, drawn in a real window: an installed font that has them
/// (found through fontconfig) gives their glyphs, and only a character no font has is a box.
/// </summary>
[Collection(XvfbCollection.Name)]
public sealed class FallbackGlyphTests
{
    private const float Size = 60f;
    private static readonly Raylib_cs.Color White = new(255, 255, 255, 255);

    private readonly XvfbDisplay _display;

    public FallbackGlyphTests(XvfbDisplay display) => _display = display;

    [Theory]
    [InlineData("中")]
    [InlineData("語")]
    [InlineData("あ")]
    [InlineData("カ")]
    public void A_character_of_another_script_is_drawn_from_an_installed_font_that_has_it(string character)
    {
        int codepoint = char.ConvertToUtf32(character, 0);
        // Checked first, so that a machine without such a font fails with advice on what to
        // install rather than with a puzzling pixel mismatch.
        Assert.True(
            FallbackFontFinder.Find(codepoint) != null,
            $"fontconfig finds no font with U+{codepoint:X4} on this machine; install a CJK font (apt-get install fonts-wqy-microhei)");
        using var window = new TestWindow(_display);
        using var font = new FontProvider(FontLocator.Find());
        Assert.False(font.HasGlyph(codepoint));

        // This first question also starts the search; without it nothing would be pending and the
        // wait below would return at once.
        Assert.Equal(GlyphSource.Pending, font.SourceOf(codepoint));
        WaitForGlyphs(font);

        Assert.Equal(GlyphSource.Fallback, font.SourceOf(codepoint));
        // The leading H gives a baseline and a letter height to judge the glyph by. The second
        // frame has the same layout with the box in the character's place, so only the columns
        // after the H should differ.
        PngImage drawn = window.Frame(() => font.Draw("H" + character, new Vector2(100f, 100f), Size, White), "glyph");
        PngImage box = window.Frame(() => font.Draw("H\u25A1", new Vector2(100f, 100f), Size, White), "box");
        float hWidth = font.Measure("H", Size).X;
        var glyph = Ink(drawn, 100 + (int)hWidth, 400);
        // The H ends one column before the glyph's range begins, so neither measurement counts the
        // other's ink.
        var letter = Ink(drawn, 100, 100 + (int)hWidth - 1);
        var placeholder = Ink(box, 100 + (int)hWidth, 400);

        Assert.True(Differs(drawn, box, 100 + (int)hWidth, 400) > 150, "the character was drawn as the placeholder box");

        // On our line and of our letters' size: its foot near the H's, its height about an em.
        Assert.InRange(glyph.Bottom, letter.Bottom - 6, letter.Bottom + (int)(Size * 0.15f));
        // With Size 60 the glyph may be at most 63 pixels from top to bottom row, and at least 0.8
        // of the H's height. Its foot may sit 9 pixels below the H's, and its advance must be
        // between 36 and 66.
        Assert.InRange(glyph.Bottom - glyph.Top, (int)((letter.Bottom - letter.Top) * 0.8f), (int)(Size * 1.05f));
        Assert.InRange(font.Measure(character, Size).X, Size * 0.6f, Size * 1.1f);
        Assert.NotEqual(placeholder, glyph);
    }

    [Fact]
    public void A_character_no_installed_font_has_is_the_placeholder_box()
    {
        const int PrivateUse = 0xE000;
        Assert.True(FallbackFontFinder.Find(PrivateUse) == null, "a font on this machine has U+E000; the test needs a character none has");
        using var window = new TestWindow(_display);
        using var font = new FontProvider(FontLocator.Find());

        // The answer is dropped on purpose; the call is made to start the search that the next
        // line waits for.
        font.SourceOf(PrivateUse);
        WaitForGlyphs(font);

        Assert.Equal(GlyphSource.Placeholder, font.SourceOf(PrivateUse));
        Assert.Equal(font.Measure("\u25A1", Size).X, font.Measure("\uE000", Size).X, 3);
        PngImage drawn = window.Frame(() => font.Draw("\uE000", new Vector2(100f, 100f), Size, White), "unknown");
        PngImage box = window.Frame(() => font.Draw("\u25A1", new Vector2(100f, 100f), Size, White), "box");
        // Both frames draw at the same spot, so a true placeholder leaves no differing pixel
        // across the whole width.
        Assert.Equal(0, Differs(drawn, box, 0, drawn.Width - 1));
    }

    [Theory]
    [InlineData("not a font")]
    [InlineData("no such face")]
    [InlineData("gone")]
    [InlineData("lookup fails")]
    public void A_fallback_font_that_cannot_be_used_leaves_the_box_and_a_log_line(string trouble)
    {
        using var folder = new TempDirectory();
        string file = folder.File("broken.ttc");
        File.WriteAllText(file, "this is no font");
        // The faces claim to have every character, so a refusal can only come from loading the
        // font, not from its ranges.
        var everything = CodepointRanges.Parse("0-10ffff")!;
        using var log = Engine.Diagnostics.Log.Capture();
        using var window = new TestWindow(_display);
        // Three cases return a face that cannot be loaded: a text file, index 3 of the main font's
        // file, and a missing path. The remaining one, "lookup fails", throws from the lookup
        // itself.
        using var font = new FontProvider(FontLocator.Find(), codepoint => trouble switch
        {
            "not a font" => new FallbackFace(file, 0, everything),
            "no such face" => new FallbackFace(FontLocator.Find()!, 3, everything),
            "gone" => new FallbackFace(folder.File("missing.ttf"), 0, everything),
            _ => throw new InvalidOperationException("fontconfig went away"),
        });

        font.SourceOf('中');
        WaitForGlyphs(font);

        Assert.Equal(GlyphSource.Placeholder, font.SourceOf('中'));
        // A failed lookup has no file to blame, so its warning names the character; the other
        // three say that the file could not be read.
        Assert.Contains(log.Entries, e => e.Level == Engine.Diagnostics.LogLevel.Warning && e.Message.Contains(trouble == "lookup fails" ? "U+4E2D" : "could not be read", StringComparison.Ordinal));
        PngImage drawn = window.Frame(() => font.Draw("中", new Vector2(100f, 100f), Size, White), "broken");
        PngImage box = window.Frame(() => font.Draw("\u25A1", new Vector2(100f, 100f), Size, White), "box");
        Assert.Equal(0, Differs(drawn, box, 0, drawn.Width - 1));
    }

    [Fact]
    public void Glyphs_come_without_stalling_the_drawing_and_each_is_asked_for_once()
    {
        int asked = 0;
        using var window = new TestWindow(_display);
        using var font = new FontProvider(FontLocator.Find(), codepoint =>
        {
            // Counted atomically, so the total holds even when lookups run off the drawing thread.
            Interlocked.Increment(ref asked);
            return FallbackFontFinder.Find(codepoint);
        });
        const string Comment = "好玩的游戏，谢谢！ひらがな";

        // Frames go on drawing while the glyphs are found: blank at first, then the real ones.
        int frames = 0;
        var guard = Stopwatch.StartNew();
        // The body has to run before the condition is tested: the first draw is what asks for the
        // glyphs, and until then none are pending.
        do
        {
            font.Update();
            window.Frame(() => font.Draw(Comment, new Vector2(20f, 200f), 40f, White), "typing");
            frames++;
        }
        while (font.PendingGlyphs > 0 && guard.Elapsed < TimeSpan.FromSeconds(20));

        Assert.Equal(0, font.PendingGlyphs);
        // A second frame happens only if glyphs were still pending after the first, which shows
        // that drawing did not wait for them.
        Assert.True(frames > 1, "the first frame waited for the glyphs instead of drawing on");
        foreach (Rune rune in Comment.EnumerateRunes())
        {
            Assert.Equal(GlyphSource.Fallback, font.SourceOf(rune.Value));
        }

        // One installed face answers for all of them once it is known.
        Assert.InRange(asked, 1, 3);
        Assert.Equal(1, font.FallbackPageCount);
    }

    /// <summary>
    /// Keeps calling Update until nothing is pending, and fails the test if that takes over 20
    /// seconds. The character must have been asked for beforehand.
    /// </summary>
    private static void WaitForGlyphs(FontProvider font)
    {
        var guard = Stopwatch.StartNew();
        while (font.PendingGlyphs > 0 && guard.Elapsed < TimeSpan.FromSeconds(20))
        {
            Thread.Sleep(5);
            font.Update();
        }

        font.Update();
        Assert.Equal(0, font.PendingGlyphs);
    }

    /// <summary>
    /// Returns the inclusive bounds of the near-white pixels between two columns, both included,
    /// clipped at the image's right edge. It fails the test when there are none, so callers never
    /// see the starting values.
    /// </summary>
    private static (int Left, int Top, int Right, int Bottom) Ink(PngImage image, int fromX, int toX)
    {
        int left = int.MaxValue, top = int.MaxValue, right = -1, bottom = -1;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = fromX; x <= toX && x < image.Width; x++)
            {
                var p = image[x, y];
                // All three channels must exceed 200, which leaves out the background and the dim
                // edges of smoothed glyphs.
                if (p.R > 200 && p.G > 200 && p.B > 200)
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

    /// <summary>
    /// Counts pixels rather than summing differences. The bounds come from the first image, so the
    /// second must be at least as large.
    /// </summary>
    private static int Differs(PngImage a, PngImage b, int fromX, int toX)
    {
        int count = 0;
        for (int y = 0; y < a.Height; y++)
        {
            for (int x = fromX; x <= toX && x < a.Width; x++)
            {
                var p = a[x, y];
                var q = b[x, y];
                // The three channel differences are added: 30 in each makes 90 and is ignored,
                // while 31, 30 and 30 make 91 and count.
                count += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 90 ? 1 : 0;
            }
        }

        return count;
    }
}
