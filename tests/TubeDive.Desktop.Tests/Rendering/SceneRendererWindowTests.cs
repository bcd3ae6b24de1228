/*
 * Renders small scenes through SceneRenderer into a real window and judges the pixels read back.
 * Each test opens a window, then makes the shader and caches, and submits its objects between
 * Begin and End inside the window's Frame callback, which yields a PngImage. Box supplies the
 * world bounds that go with each submitted mesh, and Sample finds the pixel where an engine-space
 * point lands. The renderer's LastStats show which drawing route was taken, so a matching picture
 * can't hide the wrong route.
 */
using System.Numerics;
using TubeDive.Desktop.Tests.Support;
using TubeDive.Engine.Desktop.Rendering;
using TubeDive.Engine.Maths;
using TubeDive.Engine.Rendering;

namespace TubeDive.Desktop.Tests.Rendering;

/// <summary>Our renderer drawing into a real window on the tests' display.</summary>
[Collection(XvfbCollection.Name)]
public sealed class SceneRendererWindowTests
{
    /// <summary>
    /// One channel is more than twice each of the others, and the grey light scales all three
    /// alike, so the hue tests hold on bright and dark faces.
    /// </summary>
    private static readonly Color32 Red = new(230, 40, 40, 255);
    private static readonly Color32 Green = new(40, 200, 60, 255);

    // Down, away from the camera and to the right, in the engine's space.
    private static readonly LightingState Light = new(
        SpaceConversion.ToWindow(Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f))),
        new Vector3(0.8f),
        new Vector3(0.3f),
        Vector3.One,
        LightingState.NoFog);

    private readonly XvfbDisplay _display;

    /// <summary>
    /// xUnit builds a new instance of the class for each test and hands in the display; tests of
    /// one collection don't run in parallel with each other.
    /// </summary>
    public SceneRendererWindowTests(XvfbDisplay display) => _display = display;

    [Fact]
    public void Lit_faces_differ_in_brightness_and_colours_land_where_the_objects_are()
    {
        // The window comes first because using declarations are disposed in reverse order: the
        // meshes and shader are released while the window still exists.
        using var window = new TestWindow(_display);
        using var shader = new LitShader();
        using var meshes = new MeshCache();
        var renderer = new SceneRenderer(shader);
        // The camera stands above and in front, on the −z side, so it sees the cube's top, its −z
        // face and, as the cube is left of centre, its right side. The cast keeps the aspect ratio
        // from being an integer division.
        ViewSetup view = ViewSetup.LookAt(new Vector3(0f, 2.5f, -5f), Vector3.Zero, 60f, window.Width / (float)window.Height);
        var cube = Matrix4x4.CreateTranslation(-1.2f, 0f, 0f);
        // Row vectors apply the left matrix first: scaling after the move would shift the
        // cylinder's centre from x = 1.2 to 0.96.
        var cylinder = Matrix4x4.CreateScale(0.8f, 1.2f, 0.8f) * Matrix4x4.CreateTranslation(1.2f, 0f, 0f);

        PngImage image = window.Frame(
            () =>
            {
                renderer.Begin(view, Light);
                renderer.Submit(meshes.Get(PrimitiveMesh.Cube), cube, Box(cube, PrimitiveMesh.Cube), Red);
                renderer.Submit(meshes.Get(PrimitiveMesh.Cylinder), cylinder, Box(cylinder, PrimitiveMesh.Cylinder), Green);
                // The camera is at z = −5 looking towards +z, so a cube at z = −20 is behind it
                // and must be culled.
                var behind = Matrix4x4.CreateTranslation(0f, 0f, -20f);
                renderer.Submit(meshes.Get(PrimitiveMesh.Cube), behind, Box(behind, PrimitiveMesh.Cube), Green);
                renderer.End();
            },
            "lit-faces");

        var top = Sample(image, view, new Vector3(-1.2f, 0.5f, 0f));
        var front = Sample(image, view, new Vector3(-1.2f, 0f, -0.5f));
        var side = Sample(image, view, new Vector3(-0.7f, 0f, 0.1f));
        // The light's direction has length of about 1.158, so the top meets it with 1 / 1.158 ≈
        // 0.86 and the front with 0.5 / 1.158 ≈ 0.43. The right side faces away, at about −0.26,
        // and gets no direct light.
        Assert.True(top.R > front.R + 40 && front.R > side.R + 40, $"top {top}, front {front}, unlit side {side}");
        foreach (var face in new[] { top, front, side })
        {
            Assert.True(face.R > 2 * face.G && face.R > 2 * face.B, $"the cube should be red: {face}");
        }

        var green = Sample(image, view, new Vector3(1.2f, 0f, -0.4f));
        Assert.True(green.G > 2 * green.R && green.G > 2 * green.B, $"the cylinder should be green: {green}");
        AssertSky(image, 5, 5);
        AssertSky(image, window.Width / 2, window.Height - 5);
        // Three objects were submitted: the one behind the camera is culled and the other two cost
        // one draw call each.
        Assert.Equal(1, renderer.LastStats.Culled);
        Assert.Equal(2, renderer.LastStats.DrawCalls);
    }

    [Fact]
    public void Instanced_merged_and_single_draws_give_the_same_picture()
    {
        using var window = new TestWindow(_display);
        using var shader = new LitShader();
        using var meshes = new MeshCache();
        var renderer = new SceneRenderer(shader);
        ViewSetup view = ViewSetup.LookAt(new Vector3(0f, 4f, -9f), new Vector3(0f, 0f, 2f), 60f, window.Width / (float)window.Height);

        // Turned, unevenly scaled shapes in many colours: the instanced program must light
        // them as the single one does, and carry each colour.
        var objects = new List<(PrimitiveMesh Shape, Matrix4x4 Model, Color32 Color)>();
        // Three rows of six, 1.3 apart in x from −3.25 to 3.25 and 2 apart in z. Each shape occurs
        // six times. At i = 17 the colour is (227, 67, 209), so none of the byte casts overflows.
        for (int i = 0; i < 18; i++)
        {
            PrimitiveMesh shape = (i % 3) switch { 0 => PrimitiveMesh.Cube, 1 => PrimitiveMesh.Cylinder, _ => PrimitiveMesh.Sphere };
            Matrix4x4 model = Matrix4x4.CreateScale(0.6f + (0.1f * (i % 4)), 0.5f + (0.3f * (i % 3)), 0.8f)
                * Matrix4x4.CreateFromYawPitchRoll(0.3f * i, 0.2f * (i % 2), 0f)
                * Matrix4x4.CreateTranslation(((i % 6) - 2.5f) * 1.3f, 0f, (i / 6) * 2f);
            objects.Add((shape, model, new Color32((byte)(40 + (i * 11)), (byte)(220 - (i * 9)), (byte)(90 + (i * 7)), 255)));
        }

        // Draws the scene with the same renderer, view and light each time, so only the route
        // differs. A batch replaces the separate objects; null submits them one by one. The
        // threshold stays set on the renderer after the call.
        PngImage Draw(string name, int threshold, StaticBatch? merged)
        {
            renderer.InstancingThreshold = threshold;
            return window.Frame(
                () =>
                {
                    renderer.Begin(view, Light);
                    if (merged != null)
                    {
                        renderer.Submit(merged);
                    }
                    else
                    {
                        foreach (var (shape, model, color) in objects)
                        {
                            renderer.Submit(meshes.Get(shape), model, Box(model, shape), color);
                        }
                    }

                    renderer.End();
                },
                name);
        }

        // No group can reach this threshold, so all 18 objects are drawn singly. The statistics
        // are read before the next Draw, as they describe the last frame.
        PngImage single = Draw("single", int.MaxValue, null);
        Assert.Equal(18, renderer.LastStats.SingleDraws);
        // With a threshold of 1 each shape becomes one instanced draw: three draws of six
        // instances.
        PngImage instanced = Draw("instanced", 1, null);
        Assert.Equal((0, 3, 18), (renderer.LastStats.SingleDraws, renderer.LastStats.InstancedDraws, renderer.LastStats.Instances));

        var parts = new List<StaticPart>();
        foreach (var (shape, model, color) in objects)
        {
            parts.Add(new StaticPart(meshes.GetData(shape), model, color));
        }

        using var batch = StaticBatch.FromParts(parts);
        PngImage merged = Draw("merged", 4, batch);

        AssertSamePicture(single, instanced, "instanced");
        AssertSamePicture(single, merged, "merged");
        // Three empty frames would also match each other, so at least a twentieth of the picture
        // must be something other than sky.
        Assert.True(CountNotSky(single) > single.Width * single.Height / 20, "the objects should cover a good part of the picture");
    }

    [Fact]
    public void A_textured_quad_shows_its_picture_upright_and_an_offset_scrolls_it()
    {
        using var window = new TestWindow(_display);
        using var shader = new LitShader();
        using var meshes = new MeshCache();
        using var textures = new TextureCache();
        var renderer = new SceneRenderer(shader);
        const string Art = """
            <svg xmlns="http://www.w3.org/2000/svg" width="64" height="64">
              <rect x="0" y="0" width="32" height="32" fill="#ff0000"/>
              <rect x="32" y="0" width="32" height="32" fill="#0000ff"/>
              <rect x="0" y="32" width="64" height="32" fill="#00ff00"/>
            </svg>
            """;
        var texture = Texture.FromSvgMarkup("quarters", Art, 64, 64);
        ViewSetup view = ViewSetup.LookAt(new Vector3(0f, 0f, -3f), Vector3.Zero, 60f, window.Width / (float)window.Height);
        // Doubled, the quad spans −1 to 1, which puts the centres of the art's upper quarters at x
        // = ±0.5, y = 0.5.
        Matrix4x4 model = Matrix4x4.CreateScale(2f);

        PngImage Draw(string name, Vector2 offset) => window.Frame(
            () =>
            {
                renderer.Begin(view, Light);
                // White and unlit leave the texture's colours unchanged, so they can be compared
                // exactly. Repeat is needed once scrolled: the right sample at u = 0.75 moves to
                // 1.25 and must wrap to 0.25, the red quarter.
                renderer.Submit(meshes.Get(PrimitiveMesh.Quad), model, Box(model, PrimitiveMesh.Quad), Color32.White, textures.Get(texture, repeat: offset != Vector2.Zero), TextureTransform.FromEngine(offset, Vector2.One), unlit: true);
                renderer.End();
            },
            name);

        PngImage plain = Draw("quad", Vector2.Zero);
        Assert.Equal((255, 0, 0), Rgb(Sample(plain, view, new Vector3(-0.5f, 0.5f, 0f))));
        Assert.Equal((0, 0, 255), Rgb(Sample(plain, view, new Vector3(0.5f, 0.5f, 0f))));
        Assert.Equal((0, 255, 0), Rgb(Sample(plain, view, new Vector3(0f, -0.5f, 0f))));

        // Half a picture along u: the left half now shows the right half of the art.
        PngImage scrolled = Draw("quad-scrolled", new Vector2(0.5f, 0f));
        Assert.Equal((0, 0, 255), Rgb(Sample(scrolled, view, new Vector3(-0.5f, 0.5f, 0f))));
        Assert.Equal((255, 0, 0), Rgb(Sample(scrolled, view, new Vector3(0.5f, 0.5f, 0f))));
    }

    /// <summary>
    /// Finds the world box of a shape by transforming the eight corners of its local box. For a
    /// turned shape the result can be larger than the tightest fit, but it still encloses the
    /// shape.
    /// </summary>
    internal static Bounds Box(in Matrix4x4 model, PrimitiveMesh shape)
    {
        Bounds local = MeshRenderer.LocalBoundsOf(shape);
        Bounds box = default;
        bool first = true;
        // Each bit of i picks min or max on one axis: i = 5 takes max x, min y, max z.
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? local.Min.X : local.Max.X, (i & 2) == 0 ? local.Min.Y : local.Max.Y, (i & 4) == 0 ? local.Min.Z : local.Max.Z);
            Vector3 p = Vector3.Transform(corner, model);
            // The box starts at the first corner; growing it from the default value would pull the
            // origin into it.
            box = first ? new Bounds(p, Vector3.Zero) : box.Encapsulate(p);
            first = false;
        }

        return box;
    }

    /// <summary>
    /// Projects the point, divides by W and maps −1…1 to pixels, with y flipped because rows run
    /// down: (−0.5, 0.5) in a 100×100 image gives pixel (25, 25). The point must be in front of the
    /// camera and inside the picture; depth isn't tested, so a nearer object would be sampled
    /// instead.
    /// </summary>
    internal static (byte R, byte G, byte B, byte A) Sample(PngImage image, in ViewSetup view, Vector3 enginePoint)
    {
        Vector4 clip = Vector4.Transform(new Vector4(enginePoint, 1f), view.EngineViewProjection);
        int x = (int)(((clip.X / clip.W) + 1f) * 0.5f * image.Width);
        int y = (int)((1f - (clip.Y / clip.W)) * 0.5f * image.Height);
        return image[x, y];
    }

    private static (byte R, byte G, byte B) Rgb((byte R, byte G, byte B, byte A) p) => (p.R, p.G, p.B);

    private static void AssertSky(PngImage image, int x, int y)
    {
        var (r, g, b, _) = image[x, y];
        var sky = Engine.Desktop.DesktopBackend.SkyColor;
        Assert.True((r, g, b) == (sky.R, sky.G, sky.B), $"({x}, {y}) should be sky: ({r}, {g}, {b})");
    }

    private static int CountNotSky(PngImage image)
    {
        var sky = Engine.Desktop.DesktopBackend.SkyColor;
        int count = 0;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                var (r, g, b, _) = image[x, y];
                count += (r, g, b) != (sky.R, sky.G, sky.B) ? 1 : 0;
            }
        }

        return count;
    }

    /// <summary>
    /// Both pictures must have the same size, since the loops follow the expected one. A pixel's
    /// difference is its largest channel gap, alpha left out; gaps up to 6 are tolerated, and fewer
    /// than one pixel in 500 may exceed that.
    /// </summary>
    private static void AssertSamePicture(PngImage expected, PngImage actual, string what)
    {
        int differing = 0;
        int worst = 0;
        for (int y = 0; y < expected.Height; y++)
        {
            for (int x = 0; x < expected.Width; x++)
            {
                var a = expected[x, y];
                var b = actual[x, y];
                int d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                // Kept only for the failure message, where it helps tell a slight shading drift
                // from misplaced shapes.
                worst = Math.Max(worst, d);
                differing += d > 6 ? 1 : 0;
            }
        }

        // Edges may fall a pixel apart; colour and light must not.
        Assert.True(differing < expected.Width * expected.Height / 500, $"{what}: {differing} pixels differ (worst by {worst})");
    }
}
