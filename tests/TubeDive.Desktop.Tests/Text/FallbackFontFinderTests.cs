/*
 * Checks how a fontconfig answer is turned into a usable font face, and how its character ranges
 * are parsed. A delegate stands in for the lookup, so the outcome does not depend on the fonts
 * installed.
 */
using TubeDive.Engine.Desktop.Text;

namespace TubeDive.Desktop.Tests.Text;

public sealed class FallbackFontFinderTests
{
    /// <summary>
    /// An answer is three lines: path, face index and hex ranges. In the first row 4e2d lies within
    /// 4e00-9fff, so face 2 is taken. The null rows lack the character, name a .pcf.gz file, or
    /// have a broken index, a broken range, an empty path, missing lines or no answer.
    /// </summary>
    [Theory]
    [InlineData("/fonts/cjk.ttc\n2\n20-7e 3000-30ff 4e00-9fff\n", 0x4E2D, "/fonts/cjk.ttc", 2)]
    [InlineData("/fonts/kana.otf\n0\n3041-3096 30a0-30ff\n", 0x30AB, "/fonts/kana.otf", 0)]
    [InlineData("/fonts/wide.ttf\n0\n20-7e 1f300-1f5ff\n", 0x1F44D, "/fonts/wide.ttf", 0)]
    [InlineData("/fonts/sans.ttf\n0\n20-7e a0-17f\n", 0x4E2D, null, 0)]
    [InlineData("/fonts/sans.ttf\n0\n20-7e a0-17f\n", 0xE000, null, 0)]
    [InlineData("/fonts/fixed.pcf.gz\n0\n20-7e 4e00-9fff\n", 0x4E2D, null, 0)]
    [InlineData("/fonts/cjk.ttc\nx\n4e00-9fff\n", 0x4E2D, null, 0)]
    [InlineData("/fonts/cjk.ttc\n0\n4e00-zz\n", 0x4E2D, null, 0)]
    [InlineData("\n0\n4e00-9fff\n", 0x4E2D, null, 0)]
    [InlineData("/fonts/cjk.ttc", 0x4E2D, null, 0)]
    [InlineData(null, 0x4E2D, null, 0)]
    public void Only_a_readable_face_that_really_has_the_character_is_taken(string? answer, int codepoint, string? path, int index)
    {
        string? asked = null;

        FallbackFace? face = FallbackFontFinder.Find(codepoint, pattern =>
        {
            asked = pattern;
            return answer;
        });

        // The query is checked for refused answers too; 0x4E2D is asked for as charset=4e2d.
        Assert.Equal($"sans:bold:charset={codepoint:x}", asked);
        Assert.Equal(path, face?.Path);
        if (face != null)
        {
            Assert.Equal(index, face.Index);
            Assert.True(face.Characters.Contains(codepoint));
        }
    }

    [Fact]
    public void Charset_ranges_hold_their_ends_and_nothing_between_them()
    {
        var ranges = CodepointRanges.Parse("4e00-9fff 20-7e 7f-a0 3000 ")!;

        // Four unsorted entries give three ranges, because 20-7e and 7f-a0 touch and join into
        // 20-a0.
        Assert.Equal(3, ranges.RangeCount);
        foreach (int inside in new[] { 0x20, 0x7E, 0x7F, 0xA0, 0x3000, 0x4E00, 0x9FFF })
        {
            Assert.True(ranges.Contains(inside), $"{inside:x}");
        }

        foreach (int outside in new[] { 0x1F, 0xA1, 0x2FFF, 0x3001, 0x4DFF, 0xA000, 0x10FFFF })
        {
            Assert.False(ranges.Contains(outside), $"{outside:x}");
        }
    }
}
