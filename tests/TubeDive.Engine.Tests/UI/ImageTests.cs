/*
 * Checks how an image turns its fill amount, sprite and colour into a draw item. Tests change one
 * image in a UiScene and read its item from Draws, which holds the whole rectangle, the visible
 * part and the matching part of the picture. The last test lets a tween drive the fill over a run
 * of frames.
 */
using System.Numerics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Tweens;
using TubeDive.Engine.UI;

namespace TubeDive.Engine.Tests.UI;

public sealed class ImageTests
{
    /// <summary>
    /// The 2:1 size gives the source rectangles and the kept aspect their numbers; the pixel array
    /// needs four bytes for each pixel.
    /// </summary>
    private static Sprite Bar() =>
        new("bar", Texture.FromPixels("bar", 200, 100, new byte[200 * 100 * 4]));

    /// <summary>
    /// NaN has a row of its own because comparisons with it are false and Math.Clamp would hand it
    /// back unchanged; here it must become 0.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_amount_stays_between_0_and_1(float set, float expected)
    {
        using var ui = new UiScene();
        var image = ui.AddImage("fill", Vector2.Zero, new Vector2(100f, 10f));

        image.FillAmount = set;

        Assert.Equal(expected, image.FillAmount);
    }

    /// <summary>
    /// Screen y grows upwards but picture y grows downwards: the bottom quarter is y 100 to 125 on
    /// screen and rows 75 to 100 of the picture.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Start, 100f, 100f, 100f, 100f, 0f, 0f, 50f, 100f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.End, 400f, 100f, 100f, 100f, 150f, 0f, 50f, 100f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Start, 100f, 100f, 400f, 25f, 0f, 75f, 200f, 25f)]
    [InlineData(FillMethod.Vertical, FillOrigin.End, 100f, 175f, 400f, 25f, 0f, 0f, 200f, 25f)]
    public void A_partial_fill_uncovers_the_matching_parts_of_the_screen_and_of_the_picture(
        FillMethod method, FillOrigin origin, float x, float y, float w, float h, float sx, float sy, float sw, float sh)
    {
        using var ui = new UiScene();
        var image = ui.AddImage("bar", Vector2.Zero, new Vector2(400f, 100f));
        image.RectTransform.AnchorMin = image.RectTransform.AnchorMax = Vector2.Zero;
        image.RectTransform.Pivot = Vector2.Zero;
        image.RectTransform.AnchoredPosition = new Vector2(100f, 100f);
        image.Sprite = Bar();
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = 0.25f;

        var draw = Assert.Single(ui.Draws());

        // The full rectangle does not shrink with the fill; just the visible and source rectangles
        // do.
        UiScene.Near(new RectangleF(100f, 100f, 400f, 100f), draw.ScreenRect);
        UiScene.Near(new RectangleF(x, y, w, h), draw.VisibleRect);
        UiScene.Near(new RectangleF(sx, sy, sw, sh), draw.SourceRect);
        Assert.Equal(0.25f, draw.FillAmount);
    }

    [Fact]
    public void Nothing_is_drawn_for_an_empty_fill_or_a_clear_colour_and_a_kept_aspect_centres_the_picture()
    {
        using var ui = new UiScene();
        var image = ui.AddImage("icon", Vector2.Zero, new Vector2(400f, 400f));
        image.Sprite = Bar();
        image.PreserveAspect = true;

        // A 2:1 picture in a 400×400 square is 400×200, which leaves 100 free below and above: 760
        // + 100 = 860.
        UiScene.Near(new RectangleF(340f, 860f, 400f, 200f), Assert.Single(ui.Draws()).VisibleRect);

        image.FillAmount = 0f;
        Assert.Empty(ui.Draws());
        // Filled again first, so that the clear colour alone accounts for the second empty list.
        image.FillAmount = 1f;
        image.Color = Color.Clear;
        Assert.Empty(ui.Draws());
    }

    [Fact]
    public void A_fill_tween_reaches_its_end_and_an_overshooting_ease_is_held_at_full()
    {
        using var ui = new UiScene();
        var image = ui.AddImage("progress", Vector2.Zero, new Vector2(400f, 40f));
        image.FillAmount = 0f;

        // OutBack runs past its end value before settling, which would push the fill above 1 if it
        // were not limited.
        image.DoFillAmount(1f, 0.5f).SetEase(Ease.OutBack);
        float highest = 0f;
        for (int i = 0; i < 40; i++)
        {
            ui.Step();
            // Tracks the peak over the frames, since the final value alone would not reveal an
            // overshoot on the way.
            highest = MathF.Max(highest, image.FillAmount);
        }

        Assert.Equal(1f, image.FillAmount);
        Assert.Equal(1f, highest);
    }
}
