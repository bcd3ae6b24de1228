using TubeDive.Engine.Desktop.Text;

namespace TubeDive.Desktop.Tests.Text;

public sealed class FontLocatorTests
{
    private const string Known = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    [Theory]
    [InlineData("/fonts/Picked-Bold.ttf\n", "/fonts/Picked-Bold.ttf")]
    [InlineData("/fonts/Picked.OTF", "/fonts/Picked.OTF")]
    [InlineData("/fonts/bitmap.pcf.gz", Known)]
    [InlineData("/fonts/missing.ttf", Known)]
    [InlineData(null, Known)]
    [InlineData("", Known)]
    public void Fontconfigs_choice_is_used_when_it_is_a_truetype_file_that_exists(string? answer, string expected)
    {
        var files = new HashSet<string> { "/fonts/Picked-Bold.ttf", "/fonts/Picked.OTF", "/fonts/bitmap.pcf.gz", Known };
        string? found = FontLocator.Find(_ => answer, files.Contains);
        Assert.Equal(expected, found);
    }

    [Fact]
    public void A_bold_sans_is_asked_for_before_a_plain_one()
    {
        var asked = new List<string>();
        string? found = FontLocator.Find(
            pattern =>
            {
                asked.Add(pattern);
                return pattern == "sans" ? "/fonts/Plain.ttf" : null;
            },
            path => path == "/fonts/Plain.ttf");
        Assert.Equal(new[] { "sans:bold", "sans" }, asked);
        Assert.Equal("/fonts/Plain.ttf", found);
    }

    [Fact]
    public void A_machine_without_fonts_gets_none()
    {
        Assert.Null(FontLocator.Find(_ => null, _ => false));
    }

    [Fact]
    public void The_glyph_set_covers_the_languages_we_show_and_leaves_out_the_rest()
    {
        int[] codepoints = GlyphSet.Codepoints();
        Assert.Equal(codepoints.Order().Distinct(), codepoints);
        foreach (char c in "Az09 !?é€ÆßŁЖжЁё—«»…\u25A1")
        {
            Assert.Contains((int)c, codepoints);
        }

        Assert.DoesNotContain(0x4E2D, codepoints);
        Assert.DoesNotContain(0x1F600, codepoints);
    }
}
