/*
 * Checks which font file is chosen on each operating system, and which characters the glyph set
 * holds. Find takes the fontconfig query, the file check, the system and the environment as
 * arguments, so each test describes a made-up machine and touches no real fonts. Fontconfig's
 * answer comes first where the system has it, and the known font folders are tried when that
 * answer is missing or unusable.
 */
using TubeDive.Engine.Desktop.Text;
using TubeDive.Engine.Platform;

namespace TubeDive.Desktop.Tests.Text;

public sealed class FontLocatorTests
{
    /// <summary>
    /// A path the locator tries by itself on Linux; getting it back means that fontconfig's answer
    /// was turned down.
    /// </summary>
    private const string Known = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    /// <summary>
    /// A trailing newline is trimmed and the extension may be in capitals. The .pcf.gz file exists
    /// but is of the wrong kind, while missing.ttf is of the right kind but is not in the set of
    /// files; both lead to Known.
    /// </summary>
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
        string? found = FontLocator.Find(_ => answer, files.Contains, HostSystem.Linux, _ => null);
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
                // Only the plain query is answered, so the search has to go on past the bold one
                // to find anything.
                return pattern == "sans" ? "/fonts/Plain.ttf" : null;
            },
            path => path == "/fonts/Plain.ttf",
            HostSystem.Linux,
            _ => null);
        Assert.Equal(new[] { "sans:bold", "sans" }, asked);
        Assert.Equal("/fonts/Plain.ttf", found);
    }

    [Fact]
    public void A_machine_without_fonts_gets_none()
    {
        foreach (HostSystem system in Enum.GetValues<HostSystem>())
        {
            // Every variable is given a value, so folders built from the environment are searched
            // as well and must also come up empty.
            Assert.Null(FontLocator.Find(_ => null, _ => false, system, _ => "/home/ann"));
        }
    }

    // The files on a made-up machine of each system, and the one the game must choose.
    public static TheoryData<HostSystem, string, string, string> SystemCases() => new()
    {
        // system, environment, files present (the first is what fontconfig answers if asked, "-" for nothing) → expected
        { HostSystem.Linux, "HOME=/home/ann", "/opt/picked/Sans-Bold.ttf;/usr/share/fonts/TTF/DejaVuSans.ttf", "/opt/picked/Sans-Bold.ttf" },
        { HostSystem.Linux, "HOME=/home/ann", "-;/usr/share/fonts/TTF/DejaVuSans.ttf;/usr/share/fonts/noto/NotoSans-Bold.ttf", "/usr/share/fonts/TTF/DejaVuSans.ttf" },
        { HostSystem.Linux, "HOME=/home/ann", "-;/home/ann/.local/share/fonts/DejaVuSans-Bold.ttf;/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf", "/home/ann/.local/share/fonts/DejaVuSans-Bold.ttf" },
        { HostSystem.Linux, "HOME=/home/ann;XDG_DATA_HOME=/xdg", "-;/xdg/fonts/NotoSans-Regular.ttf", "/xdg/fonts/NotoSans-Regular.ttf" },
        { HostSystem.Linux, "HOME=/home/ann", "-;/home/ann/.fonts/LiberationSans-Regular.ttf", "/home/ann/.fonts/LiberationSans-Regular.ttf" },
        { HostSystem.Windows, @"WINDIR=D:\Win;LOCALAPPDATA=C:\Users\Ann\AppData\Local", @"/ignored/Sans.ttf;D:\Win\Fonts\arial.ttf;C:\Users\Ann\AppData\Local\Microsoft\Windows\Fonts\arialbd.ttf", @"C:\Users\Ann\AppData\Local\Microsoft\Windows\Fonts\arialbd.ttf" },
        { HostSystem.Windows, @"SystemRoot=C:\Windows", @"-;C:\Windows\Fonts\segoeuib.ttf;C:\Windows\Fonts\arial.ttf", @"C:\Windows\Fonts\segoeuib.ttf" },
        { HostSystem.Windows, "", @"-;C:\Windows\Fonts\verdana.ttf", @"C:\Windows\Fonts\verdana.ttf" },
        { HostSystem.MacOS, "HOME=/Users/ann", "/opt/homebrew/share/fonts/Sans-Bold.ttf;/Library/Fonts/Arial Bold.ttf", "/opt/homebrew/share/fonts/Sans-Bold.ttf" },
        { HostSystem.MacOS, "HOME=/Users/ann", "-;/System/Library/Fonts/Supplemental/Arial.ttf;/Users/ann/Library/Fonts/Verdana Bold.ttf", "/Users/ann/Library/Fonts/Verdana Bold.ttf" },
        { HostSystem.MacOS, "HOME=/Users/ann", "-;/System/Library/Fonts/Supplemental/Arial Bold.ttf", "/System/Library/Fonts/Supplemental/Arial Bold.ttf" },
    };

    [Theory]
    [MemberData(nameof(SystemCases))]
    public void Each_system_looks_in_its_own_font_folders(HostSystem system, string variables, string files, string expected)
    {
        var environment = new Dictionary<string, string?>();
        foreach (string pair in variables.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            // Splits at the first equals sign, so every pair in the table needs one.
            int equals = pair.IndexOf('=');
            environment[pair[..equals]] = pair[(equals + 1)..];
        }

        string[] present = files.Split(';');
        // The first entry has two roles: it is fontconfig's answer and also a file that exists.
        // That is how the first Windows row shows /ignored/Sans.ttf being passed over although it
        // is present.
        string? fontconfigAnswer = present[0] == "-" ? null : present[0];
        var asked = new List<string>();

        string? found = FontLocator.Find(
            pattern =>
            {
                asked.Add(pattern);
                return fontconfigAnswer;
            },
            present.Contains,
            system,
            name => environment.GetValueOrDefault(name));

        // The order of preference is tested too: in the second Linux row the plain DejaVuSans.ttf
        // wins over NotoSans-Bold.ttf, and in the third the user's own folder supplies the font.
        Assert.Equal(expected, found);

        // Windows has no fontconfig to ask.
        Assert.Equal(system == HostSystem.Windows, asked.Count == 0);
    }

    [Fact]
    public void The_glyph_set_covers_the_languages_we_show_and_leaves_out_the_rest()
    {
        int[] codepoints = GlyphSet.Codepoints();
        // Equal to its own sorted, duplicate-free copy, so the list must be strictly ascending.
        Assert.Equal(codepoints.Order().Distinct(), codepoints);
        // The sample takes in Latin, accented and Cyrillic letters, punctuation, and U+25A1, the
        // box drawn for characters that no font has.
        foreach (char c in "Az09 !?é€ÆßŁЖжЁё—«»…\u25A1")
        {
            Assert.Contains((int)c, codepoints);
        }

        // A Chinese character and an emoji must stay out of the set; characters like these are
        // left to the fallback fonts.
        Assert.DoesNotContain(0x4E2D, codepoints);
        Assert.DoesNotContain(0x1F600, codepoints);
    }
}
