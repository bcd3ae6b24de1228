/*
 * Checks that SvgRasterizer turns each kind of Texture into RGBA bytes, four per pixel, rows from
 * the top. Markup is drawn directly, files are looked up under the content folder given as second
 * argument, and ready-made pixels pass straight through. Pixel reads one pixel back out of the
 * flat array.
 */
using TubeDive.Desktop.Tests.Support;
using TubeDive.Engine.Desktop.Rendering;
using TubeDive.Engine.Rendering;

namespace TubeDive.Desktop.Tests.Rendering;

public sealed class SvgRasterizerTests
{
    // Red top-left, blue top-right, green bottom, on a 40×20 picture; a see-through white strip.
    private const string Quarters = """
        <svg xmlns="http://www.w3.org/2000/svg" width="40" height="20" viewBox="0 0 40 20">
          <rect x="0" y="0" width="20" height="10" fill="#ff0000"/>
          <rect x="20" y="0" width="20" height="10" fill="#0000ff"/>
          <rect x="0" y="10" width="40" height="6" fill="#00ff00"/>
          <rect x="0" y="16" width="40" height="4" fill="#ffffff" fill-opacity="0.5"/>
        </svg>
        """;

    [Fact]
    public void Markup_is_drawn_at_the_textures_size_rows_from_the_top_with_straight_alpha()
    {
        // Drawn at twice its own size.
        byte[] pixels = SvgRasterizer.Rasterize(Texture.FromSvgMarkup("quarters", Quarters, 80, 40));

        Assert.Equal(80 * 40 * 4, pixels.Length);
        // At double size, pixel (10, 5) comes from (5, 2.5) in the art, inside the red rectangle.
        Assert.Equal((255, 0, 0, 255), Pixel(pixels, 80, 10, 5));
        Assert.Equal((0, 0, 255, 255), Pixel(pixels, 80, 70, 5));
        Assert.Equal((0, 255, 0, 255), Pixel(pixels, 80, 40, 25));
        var (r, g, b, a) = Pixel(pixels, 80, 40, 36);
        // Premultiplied output would have colour channels near 128 here; straight alpha keeps them
        // at 255. Half opacity is 127.5, so the range below allows for rounding.
        Assert.Equal((255, 255, 255), (r, g, b));
        Assert.InRange(a, 126, 129);
    }

    [Fact]
    public void An_art_file_is_read_from_the_content_folder()
    {
        using var folder = new TempDirectory();
        Directory.CreateDirectory(Path.Combine(folder.Path, "art"));
        File.WriteAllText(Path.Combine(folder.Path, "art", "q.svg"), Quarters);

        byte[] pixels = SvgRasterizer.Rasterize(Texture.FromSvgFile("q", "art/q.svg", 40, 20), folder.Path);

        Assert.Equal((0, 0, 255, 255), Pixel(pixels, 40, 30, 2));
    }

    [Fact]
    public void Missing_or_broken_art_fails_with_a_reason_that_names_it()
    {
        var missing = Assert.Throws<InvalidDataException>(() => SvgRasterizer.Rasterize(Texture.FromSvgFile("gone", "/no/such/art.svg", 8, 8)));
        Assert.Contains("/no/such/art.svg", missing.Message);

        // Record.Exception returns null when nothing is thrown; the kind of exception is left open
        // for broken markup.
        Exception broken = Record.Exception(() => SvgRasterizer.Rasterize(Texture.FromSvgMarkup("broken", "<svg this is not", 8, 8)));
        Assert.NotNull(broken);
    }

    [Fact]
    public void Pixels_made_in_code_are_used_as_they_are()
    {
        byte[] rgba = { 1, 2, 3, 4, 5, 6, 7, 8 };
        // Same compares references: the caller's array itself comes back, so a later change to it
        // shows in both places.
        Assert.Same(rgba, SvgRasterizer.Rasterize(Texture.FromPixels("two", 2, 1, rgba)));
    }

    private static (int R, int G, int B, int A) Pixel(byte[] rgba, int width, int x, int y)
    {
        // At width 80, pixel (70, 5) starts at byte (5 × 80 + 70) × 4 = 1880.
        int at = ((y * width) + x) * 4;
        return (rgba[at], rgba[at + 1], rgba[at + 2], rgba[at + 3]);
    }
}
