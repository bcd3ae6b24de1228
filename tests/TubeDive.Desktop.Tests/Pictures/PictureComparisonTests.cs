/*
 * Checks PictureComparison, its diff image and the list of picture shots without starting the
 * game. Gradient makes a reference as raw RGB bytes, a test changes known bytes of a copy, and
 * Load sends both through PngWriter and PngImage before Compare sees them. The expected counts
 * follow from Side and the local Tolerance, so a change to either shifts the numbers written into
 * the tests. The last test leaves pixels aside and compares the shot names with the stored
 * reference files.
 */
using TubeDive.Desktop.Tests.Support;

namespace TubeDive.Desktop.Tests.Pictures;

/// <summary>The comparison the picture tests rest on, on small pictures made here.</summary>
public sealed class PictureComparisonTests
{
    /// <summary>
    /// Gradient relies on this size too: its largest value is 39 * 6 = 234, so no channel overflows
    /// a byte.
    /// </summary>
    private const int Side = 40; // 1,600 pixels: a 0.5% share allows 8 of them
    private static readonly PictureTolerance Tolerance = new(ChannelThreshold: 2, AllowedShare: 0.005);

    /// <summary>
    /// The rows sit on both sides of the two limits: a difference of 2 is not past the threshold
    /// while 3 is, and 8 differing pixels pass while 9 fail.
    /// </summary>
    [Theory]
    [InlineData("every pixel 2 apart in one channel", 0, 2, true)]
    [InlineData("8 pixels far apart", 8, 200, true)]
    [InlineData("9 pixels far apart", 9, 200, false)]
    [InlineData("9 pixels just past the threshold", 9, 3, false)]
    public void A_picture_passes_while_few_enough_pixels_are_past_the_threshold(string what, int changedPixels, int by, bool passes)
    {
        byte[] reference = Gradient();
        byte[] actual = (byte[])reference.Clone();
        if (changedPixels == 0)
        {
            // Starting at 1 in steps of 3 touches the green byte of each pixel and nothing else.
            for (int i = 1; i < actual.Length; i += 3)
            {
                actual[i] = (byte)(actual[i] >= 128 ? actual[i] - by : actual[i] + by);
            }
        }
        else
        {
            // Spread along the diagonal, in the blue channel only: any one channel is enough.
            for (int n = 0; n < changedPixels; n++)
            {
                // Pixel n lies at (4n, 4n), so the ninth is (32, 32), still inside the picture.
                int at = ((n * 4 * Side) + (n * 4)) * 3;
                // A step of 200 can wrap in the byte cast: blue 72 becomes 272 - 256 = 16, which
                // is 56 apart and still past the threshold. Pixel (0, 0) goes from 0 to 200 and
                // supplies the largest difference the test expects.
                actual[at + 2] = (byte)(actual[at + 2] >= 128 ? actual[at + 2] - by : actual[at + 2] + by);
            }
        }

        PictureComparison comparison = PictureComparison.Compare(Load(reference), Load(actual), Tolerance);

        Assert.True(comparison.Passes == passes, $"{what}: {comparison.Describe()}");
        Assert.Equal(changedPixels == 0 ? 0 : changedPixels, comparison.DifferingPixels);
        Assert.Equal(by, comparison.LargestChannelDifference);
    }

    [Fact]
    public void The_diff_image_marks_the_differing_pixels_red_and_dims_the_rest()
    {
        byte[] reference = Gradient();
        byte[] actual = (byte[])reference.Clone();
        // A 10×10 block at (5, 20) turned white.
        for (int y = 20; y < 30; y++)
        {
            // Thirty bytes are ten pixels of one row. The red channel there is at most 14 * 6 =
            // 84, so all 100 pixels end up far from white.
            actual.AsSpan(((y * Side) + 5) * 3, 30).Fill(255);
        }

        PictureComparison comparison = PictureComparison.Compare(Load(reference), Load(actual), Tolerance);
        Assert.False(comparison.Passes);
        Assert.Equal(100, comparison.DifferingPixels);
        Assert.Contains("100 of 1600 pixels", comparison.Describe());
        Assert.Contains("at most 8 may", comparison.Describe());

        using var folder = new TempDirectory();
        string path = folder.File("deep/er/case.diff.png");
        comparison.WriteDiff(path);
        PngImage diff = PngImage.Load(path);
        Assert.Equal((Side, Side), (diff.Width, diff.Height));
        for (int y = 0; y < Side; y++)
        {
            for (int x = 0; x < Side; x++)
            {
                var (r, g, b, _) = diff[x, y];
                bool inBlock = x >= 5 && x < 15 && y >= 20 && y < 30;
                // 128 separates the two kinds: a marked pixel gets at least 128 in red, while a
                // dimmed one is a quarter of its average plus 32, at most 95.
                Assert.True(inBlock ? r >= 128 && g == 0 && b == 0 : r == g && g == b && r < 128, $"({x}, {y}) is ({r}, {g}, {b})");
            }
        }
    }

    [Fact]
    public void Pictures_of_different_sizes_fail_and_say_both_sizes()
    {
        PictureComparison comparison = PictureComparison.Compare(Load(Gradient()), Load(new byte[20 * 10 * 3], 20, 10), Tolerance);

        Assert.False(comparison.Passes);
        Assert.Equal("the picture is 20x10, its reference 40x40", comparison.Describe());
    }

    [Fact]
    public void Every_reference_belongs_to_a_shot_and_every_shot_has_one_name()
    {
        var names = PictureShots.All.Select(shot => shot.Name).ToList();
        // Names must be unique because PictureRenders keys its tasks by name and PictureShots.Find
        // returns the first match; a second shot of the same name would never be rendered.
        Assert.Equal(names.Distinct().Count(), names.Count);

        string folder = PictureTests.ReferenceFolder;
        // This looks for references without a shot; a shot without a reference fails in
        // PictureTests instead.
        var strays = Directory.GetFiles(folder, "*.png").Select(Path.GetFileNameWithoutExtension).Where(name => !names.Contains(name!)).ToList();
        Assert.True(strays.Count == 0, $"References without a shot in PictureShots (a renamed or removed scene?): {string.Join(", ", strays)}");
    }

    // A smooth picture with every channel in use, so a change in any of them shows.
    private static byte[] Gradient()
    {
        var rgb = new byte[Side * Side * 3];
        for (int y = 0; y < Side; y++)
        {
            for (int x = 0; x < Side; x++)
            {
                int at = ((y * Side) + x) * 3;
                rgb[at] = (byte)(x * 6);
                rgb[at + 1] = (byte)(y * 6);
                rgb[at + 2] = (byte)((x + y) * 3);
            }
        }

        return rgb;
    }

    /// <summary>
    /// The image is loaded before the return disposes the temporary folder.
    /// </summary>
    private static PngImage Load(byte[] rgb, int width = Side, int height = Side)
    {
        using var folder = new TempDirectory();
        string path = folder.File("picture.png");
        PngWriter.Write(path, width, height, rgb);
        return PngImage.Load(path);
    }
}
