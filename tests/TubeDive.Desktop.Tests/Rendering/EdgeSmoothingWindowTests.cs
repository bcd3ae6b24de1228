/*
 * Draws one slanted red square on a light background and judges the anti-aliasing pass by the
 * colours in the captured picture. FlatSlantedSquare builds the scene and returns its camera,
 * which turns world points into places in the capture; Shades then counts the colours around the
 * edge. Both colours are flat, so any further shade must come from blending. A second test watches
 * the pass's reallocation count over steady frames and a change of window size.
 */
using System.Numerics;
using Raylib_cs;
using TubeDive.Desktop.Tests.Support;
using TubeDive.Engine.Hosting;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using Color = TubeDive.Engine.Rendering.Color;

namespace TubeDive.Desktop.Tests.Rendering;

/// <summary>The anti-aliasing pass in a real window: seen in the read-back picture, and absent when off.</summary>
[Collection(XvfbCollection.Name)]
public sealed class EdgeSmoothingWindowTests
{
    private readonly XvfbDisplay _display;

    public EdgeSmoothingWindowTests(XvfbDisplay display) => _display = display;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_slanted_edge_is_stepped_without_the_pass_and_blended_with_it(bool antialiasing)
    {
        using var window = new TestWindow(_display, antialiasing: antialiasing);
        using var host = new GameHost(window.Backend, new GameHostOptions { RethrowCallbackExceptions = true, Seed = 1 });
        Camera camera = FlatSlantedSquare(host);
        host.Step(1f / 60f);
        host.Step(1f / 60f);
        PngImage image = window.Capture(antialiasing ? "edge-smoothed" : "edge-stepped");

        // A crop across the square's slanted right edge, in flat colours: two shades unless smoothed.
        Vector3 edge = camera.WorldToScreenPoint(new Vector3(1.41f, 0f, 0f));
        // The square's half side is 1, so after the 30° turn its rightmost corner lies at x = √2 ·
        // cos 15° ≈ 1.37; x = 1.41 is just outside it, and the crop reaches 30 pixels to each
        // side. Screen y counts upwards and picture rows count downwards, hence Height − 1 − y.
        int shades = Shades(image, (int)edge.X - 30, image.Height - 1 - (int)edge.Y - 30, 60, 60);
        if (antialiasing)
        {
            Assert.True(shades > 4, $"only {shades} shades across a smoothed edge");
            Assert.NotNull(window.Backend.Smoothing);
        }
        else
        {
            // Exactly two, the square's red and the background: a third shade would mean something
            // is blending with the pass off.
            Assert.Equal(2, shades);
            Assert.Null(window.Backend.Smoothing);
        }

        // The flat inside and the background pass through unchanged.
        Vector3 inside = camera.WorldToScreenPoint(Vector3.Zero);
        // Compared without tolerance: away from edges the pass must not shift a colour even by one
        // step.
        Assert.Equal((230, 40, 40), Rgb(image[(int)inside.X, image.Height - 1 - (int)inside.Y]));
        Assert.Equal((250, 250, 250), Rgb(image[5, image.Height / 2]));
    }

    [Fact]
    public void The_pass_keeps_its_picture_between_frames_and_makes_it_anew_for_a_new_window_size()
    {
        using var window = new TestWindow(_display, antialiasing: true);
        using var host = new GameHost(window.Backend, new GameHostOptions { RethrowCallbackExceptions = true, Seed = 1 });
        FlatSlantedSquare(host);
        host.RunFrames(5);
        // One allocation for five frames: the picture is made on first use and then kept.
        Assert.Equal(1, window.Backend.Smoothing!.Reallocations);

        Raylib.SetWindowSize(600, 900);
        host.RunFrames(3);
        Assert.Equal(2, window.Backend.Smoothing.Reallocations);
        host.RunFrames(3);
        // Three more frames at the new size leave the count at two, so the resize costs one
        // allocation and not one per frame.
        Assert.Equal(2, window.Backend.Smoothing.Reallocations);
    }

    /// <summary>An unlit red square turned 30° about the view axis, on a plain light background.</summary>
    private static Camera FlatSlantedSquare(GameHost host)
    {
        Scene scene = host.SceneManager.ActiveScene;
        GameObject eye = scene.CreateObject("Main Camera");
        eye.Tag = Camera.MainCameraTag;
        eye.Transform.Position = new Vector3(0f, 0f, -6f);
        Camera camera = eye.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(250 / 255f, 250 / 255f, 250 / 255f);

        GameObject square = scene.CreateObject("Square");
        // Nearly flat in depth, so that the sides of the box add little to the outline seen from
        // the front.
        square.Transform.LocalScale = new Vector3(2f, 2f, 0.1f);
        square.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 6f);
        var renderer = square.AddComponent<MeshRenderer>();
        renderer.Material.Color = new Color(230 / 255f, 40 / 255f, 40 / 255f);
        // Unlit keeps the face at exactly (230, 40, 40); lighting would change the colour that the
        // tests compare against.
        renderer.Material.Unlit = true;
        return camera;
    }

    /// <summary>
    /// Counts the distinct colours in a rectangle, leaving alpha out. The rectangle is clipped to
    /// the picture, so a crop that hangs over the border is allowed, and one wholly outside gives
    /// 0.
    /// </summary>
    private static int Shades(PngImage image, int x0, int y0, int width, int height)
    {
        var seen = new HashSet<(byte, byte, byte)>();
        for (int y = Math.Max(0, y0); y < Math.Min(image.Height, y0 + height); y++)
        {
            for (int x = Math.Max(0, x0); x < Math.Min(image.Width, x0 + width); x++)
            {
                var p = image[x, y];
                seen.Add((p.R, p.G, p.B));
            }
        }

        return seen.Count;
    }

    private static (byte R, byte G, byte B) Rgb((byte R, byte G, byte B, byte A) p) => (p.R, p.G, p.B);
}
