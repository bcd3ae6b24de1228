/*
 * Checks the arithmetic that fits a centred 1080:1920 game area into a window of any size and
 * turns window points into game points. Fixed cases pin down the rounding, a sweep over many sizes
 * checks the general rules, and the pointer cases start from a fitted area and cover its offset
 * and the flip of y.
 */
using System.Numerics;
using TubeDive.Engine.Desktop;

namespace TubeDive.Desktop.Tests;

public sealed class LetterboxLayoutTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)] // the default window: no bars
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(1280, 1024, 352, 0, 576, 1024)] // landscape: bars at the sides
    [InlineData(900, 500, 309, 0, 281, 500)] // 281.25 wide, rounded
    [InlineData(540, 1000, 0, 20, 540, 960)] // taller than the game: bars top and bottom
    [InlineData(100, 1000, 0, 411, 100, 178)] // 177.8 high, rounded
    [InlineData(541, 960, 0, 0, 540, 960)] // one spare column goes to the right
    [InlineData(1, 1, 0, 0, 1, 1)]
    public void Fits_the_largest_centred_portrait_area(int windowWidth, int windowHeight, int x, int y, int width, int height)
    {
        // For 1280x1024 the height limits: 1024 × 1080 / 1920 is 576 wide, and half of the 704
        // spare columns gives x 352.
        Assert.Equal(new LetterboxLayout(x, y, width, height), LetterboxLayout.Fit(windowWidth, windowHeight));
    }

    [Theory]
    [InlineData(0, 960)]
    [InlineData(540, 0)]
    [InlineData(-5, 10)]
    public void A_window_of_no_size_has_an_empty_area(int windowWidth, int windowHeight)
    {
        Assert.True(LetterboxLayout.Fit(windowWidth, windowHeight).IsEmpty);
    }

    [Fact]
    public void Every_window_size_gets_an_area_inside_it_of_the_game_aspect()
    {
        for (int w = 1; w <= 2000; w += 37)
        {
            for (int h = 1; h <= 2000; h += 41)
            {
                var area = LetterboxLayout.Fit(w, h);
                string at = $"window {w}×{h}: {area}";

                Assert.True(area.X >= 0 && area.Y >= 0 && area.X + area.Width <= w && area.Y + area.Height <= h, at);
                // Filling one side of the window completely is what makes the area the largest
                // that fits.
                Assert.True(area.Width == w || area.Height == h, at);
                int spareX = w - area.Width;
                int spareY = h - area.Height;
                // Integer division rounds down, so an odd spare pixel ends up on the right or at
                // the bottom.
                Assert.True(area.X == spareX / 2 && area.Y == spareY / 2, at);

                // Within a pixel of 1080:1920 (clamped to one pixel for tiny windows).
                if (area.Width > 1 && area.Height > 1)
                {
                    double idealHeight = area.Width * 1920.0 / 1080.0;
                    double idealWidth = area.Height * 1080.0 / 1920.0;
                    // Either side may be the rounded one, so it is enough that one of them is
                    // within a pixel of its ideal.
                    Assert.True(Math.Abs(area.Height - idealHeight) <= 1 || Math.Abs(area.Width - idealWidth) <= 1, at);
                }
            }
        }
    }

    [Theory]
    [InlineData(309, 0, 0, 500)] // top-left of the game area
    [InlineData(309, 500, 0, 0)] // bottom-left: the origin
    [InlineData(590, 0, 281, 500)] // top-right
    [InlineData(449.5f, 125, 140.5f, 375)]
    [InlineData(0, 0, -309, 500)] // on the left bar
    [InlineData(899, 499, 590, 1)] // on the right bar
    public void Window_points_become_game_points_with_y_up(float windowX, float windowY, float gameX, float gameY)
    {
        var area = LetterboxLayout.Fit(900, 500);

        // The area starts at x 309 and is 500 high, so (449.5, 125) becomes (449.5 - 309, 500 -
        // 125). Points on the bars are not clamped and give values outside the area.
        Assert.Equal(new Vector2(gameX, gameY), area.WindowToGame(new Vector2(windowX, windowY)));
    }

    [Fact]
    public void Bars_above_and_below_shift_the_pointer_too()
    {
        var area = LetterboxLayout.Fit(540, 1000);

        // The area starts at row 20 and is 960 high, so row 20 is its top, y 960, and row 980 its
        // bottom, y 0.
        Assert.Equal(new Vector2(10, 960), area.WindowToGame(new Vector2(10, 20)));
        Assert.Equal(new Vector2(10, 0), area.WindowToGame(new Vector2(10, 980)));
    }
}
