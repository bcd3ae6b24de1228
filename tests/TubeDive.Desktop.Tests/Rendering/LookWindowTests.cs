/*
 * Builds small outdoor scenes and checks how shadows, haze, sky and water look by reading single
 * pixels from window captures. Stage sets the camera, sun, fog and an optional road, and Caster
 * adds shadow casters. At then finds the pixel of a world point, and Brightness or Distance
 * compares it with another pixel or an expected colour. World positions in the tests depend on the
 * measures set in Stage: the road's top is at y = 0, 10 wide, from z = 0 to 200. The render
 * statistics add the draw counts that pixels cannot show, and the last test measures allocations
 * over steady frames.
 */
using System.Numerics;
using TubeDive.Desktop.Tests.Support;
using TubeDive.Engine.Hosting;
using TubeDive.Engine.Physics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;

namespace TubeDive.Desktop.Tests.Rendering;

/// <summary>Contact shadows, the haze and the sky, drawn by the whole desktop path in a real window.</summary>
[Collection(XvfbCollection.Name)]
public sealed class LookWindowTests
{
    /// <summary>
    /// A layer index, not a mask: the road object takes it as it is, while ShadowReceivers needs
    /// the bit 1 &lt;&lt; 8 = 256.
    /// </summary>
    private const int Road = 8;
    private static readonly Color RoadColor = new(0.95f, 0.85f, 0.6f);
    /// <summary>
    /// Serves as both the fog colour and the bottom of the sky gradient; the haze test relies on
    /// the two being equal.
    /// </summary>
    private static readonly Color Horizon = new(0.75f, 0.9f, 1f);

    private readonly XvfbDisplay _display;

    public LookWindowTests(XvfbDisplay display) => _display = display;

    [Fact]
    public void Shadows_are_drawn_in_one_batch_under_their_casters_and_follow_them()
    {
        using var window = new TestWindow(_display);
        using var host = new GameHost(window.Backend, new GameHostOptions { RethrowCallbackExceptions = true, Seed = 1 });
        // Without fog, brightness can be compared between near and far points of the road, since
        // distance does not tint it.
        Camera camera = Stage(host, fog: false);
        Scene scene = host.SceneManager.ActiveScene;
        var casters = new ShadowCaster[4];
        for (int i = 0; i < casters.Length; i++)
        {
            // The casters stand at x = −3, −1, 1 and 3, 2 apart and 1.4 wide, so their shadows do
            // not overlap and each can be sampled alone.
            casters[i] = Caster(scene, new Vector3(-3f + (2f * i), 0.4f, 3f), ShadowShape.Round);
        }

        // A floating cube with no caster, and a caster beside the road (over the sea), cast nothing.
        GameObject bare = scene.CreateObject("Bare");
        bare.Transform.Position = new Vector3(-3f, 1f, 9f);
        bare.Transform.LocalScale = new Vector3(0.6f);
        bare.AddComponent<MeshRenderer>().Material.Color = new Color(0.2f, 0.4f, 0.9f);
        // At x = 8 it is past the road's edge at x = 5, with no receiver below. That is why the
        // count stays at 4 although five casters exist.
        Caster(scene, new Vector3(8f, 0.4f, 40f), ShadowShape.Round);

        window.StepUntilArtIsUp(host);
        PngImage image = window.Capture("shadows");
        var stats = window.Backend.LastRenderStats;
        Assert.Equal(1, stats.ShadowDraws);
        // Four shadows in one draw: casters of the same shape share a batch.
        Assert.Equal(4, stats.Shadows);

        // A bare spot of the same road, used as the reference for all the brightness checks that
        // follow, including those on the second capture.
        int open = Brightness(At(image, camera, new Vector3(1f, 0f, 12f)));
        for (int i = 0; i < casters.Length; i++)
        {
            int under = Brightness(At(image, camera, new Vector3(-3f + (2f * i), 0f, 3f)));
            Assert.True(under < open - 40, $"caster {i}: road under it {under}, open road {open}");
        }

        int underBare = Brightness(At(image, camera, new Vector3(-3f, 0f, 9f)));
        Assert.True(Math.Abs(underBare - open) <= 6, $"no shadow under the bare cube: {underBare} vs {open}");

        // A second shape is a second draw; a moved caster takes its shadow along.
        Caster(scene, new Vector3(2f, 0.05f, 9f), ShadowShape.Box);
        casters[0].Transform.Position = new Vector3(-3f, 0.4f, 6f);
        window.StepUntilArtIsUp(host);
        image = window.Capture("shadows-moved");
        stats = window.Backend.LastRenderStats;
        // Round and box shapes make one draw each. The shadows are the four round ones plus the
        // box; the caster beside the road is still left out.
        Assert.Equal(2, stats.ShadowDraws);
        Assert.Equal(5, stats.Shadows);
        Assert.True(Math.Abs(Brightness(At(image, camera, new Vector3(-3f, 0f, 3f))) - open) <= 6, "the old place is bare again");
        Assert.True(Brightness(At(image, camera, new Vector3(-3f, 0f, 6f))) < open - 40, "the shadow moved with its caster");
        Assert.True(Brightness(At(image, camera, new Vector3(2f, 0f, 9f))) < open - 40, "the box shadow shows");
    }

    [Fact]
    public void Far_road_fades_into_the_horizon_colour_and_the_sky_meets_it()
    {
        using var window = new TestWindow(_display);
        using var host = new GameHost(window.Backend, new GameHostOptions { RethrowCallbackExceptions = true, Seed = 1 });
        Camera camera = Stage(host, fog: true);
        host.Step(1f / 60f);
        host.Step(1f / 60f);
        PngImage image = window.Capture("haze");

        var near = At(image, camera, new Vector3(0f, 0f, 2f));
        // Fog is complete at 120 and this point is over 180 from the camera, so only the horizon
        // colour should remain. The near point is about 9.4 away, short of the fog's start at 20,
        // and keeps the road's own colour.
        var far = At(image, camera, new Vector3(0f, 0f, 180f));
        var horizon = Bytes(Horizon);
        Assert.True(Distance(far, horizon) <= 4, $"far road {far} should be the horizon colour {horizon}");
        Assert.True(Distance(near, horizon) > 60 && near.R > near.B + 40, $"near road {near} should keep its own warm colour");

        // Just above the road's far end the sky has the same colour: no line at the horizon.
        Vector3 end = camera.WorldToScreenPoint(new Vector3(0f, 0f, 195f));
        // Six rows above the road's end, to land on sky rather than on the road; in the capture a
        // smaller row number is higher up.
        var sky = image[(int)end.X, image.Height - 1 - (int)end.Y - 6];
        Assert.True(Distance(sky, horizon) <= 8, $"sky over the horizon {sky} vs {horizon}");
        var top = image[(int)end.X, 2];
        Assert.True(top.B > top.R + 60, $"the sky's top should be deep blue: {top}");
    }

    [Fact]
    public void The_sea_is_light_by_the_road_and_deep_away_from_it_and_its_ripples_move()
    {
        using var window = new TestWindow(_display);
        using var host = new GameHost(window.Backend, new GameHostOptions { RethrowCallbackExceptions = true, Seed = 1 });
        Camera camera = Stage(host, fog: false, road: false);
        GameObject water = host.SceneManager.ActiveScene.CreateObject("Sea");
        water.Transform.Position = new Vector3(0f, -2f, 100f);
        var sea = water.AddComponent<WaterSurface>();
        sea.Size = new Vector2(200f, 240f);
        sea.ShallowColor = new Color(0.3f, 0.9f, 0.8f);
        sea.DeepColor = new Color(0.05f, 0.3f, 0.6f);
        sea.ShoreWidth = 6f;
        // Still water first, so that the colours can be compared with computed ones.
        sea.RippleStrength = 0f;
        sea.Shores.Add(new WaterShore(0f, 0f, 200f, 5f));

        window.StepUntilArtIsUp(host);
        PngImage still = window.Capture("sea");
        Assert.Equal(1, window.Backend.LastRenderStats.WaterDraws);
        var near = At(still, camera, new Vector3(5.5f, -2f, 10f));
        // With the shore's edge at x = 5, this point is 7 away from it, more than the shore width
        // of 6, so no shallow colour is left.
        var deep = At(still, camera, new Vector3(12f, -2f, 40f));
        Assert.True(Distance(deep, Bytes(sea.DeepColor)) <= 4, $"far from the road {deep} should be deep {Bytes(sea.DeepColor)}");
        // The near point at x = 5.5 is 0.5 from the edge: (1 − 0.5 / 6)² ≈ 0.84. Mixed by that
        // amount, the expected colour is about (66, 205, 196).
        float closeness = MathF.Pow(1f - (0.5f / 6f), 2f);
        var expected = Bytes(Mix(sea.DeepColor, sea.ShallowColor, closeness));
        Assert.True(Distance(near, expected) <= 12, $"by the road {near} should be nearly shallow {expected}");

        // Ripples: the same view half a second apart differs across the sea.
        sea.RippleStrength = 0.25f;
        // One frame must be drawn with the new ripple strength before the capture; the 30 frames
        // after it make the half second.
        host.Step(1f / 60f);
        PngImage first = window.Capture("ripples-1");
        host.RunFrames(30);
        PngImage later = window.Capture("ripples-2");
        Vector3 corner = camera.WorldToScreenPoint(new Vector3(1f, -2f, 12f));
        int x0 = (int)corner.X;
        int y0 = first.Height - 1 - (int)corner.Y;
        int changed = 0;
        // Compares an area up to 80 by 80 pixels rather than one point, because a single pixel may
        // happen to have the same colour at both moments. Only its right side is clipped to the
        // picture, so the point chosen must lie at least 40 rows from the top and bottom.
        for (int y = y0 - 40; y < y0 + 40; y++)
        {
            for (int x = x0; x < Math.Min(first.Width, x0 + 80); x++)
            {
                changed += Distance(first[x, y], later[x, y]) > 8 ? 1 : 0;
            }
        }

        Assert.True(changed > 200, $"only {changed} sea pixels changed in half a second");
    }

    [Fact]
    public void Steady_frames_with_shadows_the_sea_and_edge_smoothing_allocate_nothing()
    {
        using var window = new TestWindow(_display, antialiasing: true);
        using var host = new GameHost(window.Backend, new GameHostOptions { RethrowCallbackExceptions = true, Seed = 1 });
        Stage(host, fog: true);
        Scene scene = host.SceneManager.ActiveScene;
        for (int i = 0; i < 6; i++)
        {
            // Alternates the shapes, three of each, at heights from 0.3 to 1.8, so that both
            // shadow batches are in use while allocations are measured.
            Caster(scene, new Vector3(-2.5f + i, 0.3f + (0.3f * i), 4f + i), i % 2 == 0 ? ShadowShape.Round : ShadowShape.Box);
        }

        GameObject water = scene.CreateObject("Sea");
        water.Transform.Position = new Vector3(0f, -2f, 100f);
        var sea = water.AddComponent<WaterSurface>();
        sea.Size = new Vector2(200f, 240f);
        sea.Shores.Add(new WaterShore(0f, 0f, 200f, 5f));
        sea.Posts.Add(new WaterPost(0f, 20f, 0.4f));
        window.StepUntilArtIsUp(host);
        // Lets one-time work such as growing buffers happen before the measurement; the next 60
        // frames must then manage with what exists.
        host.RunFrames(60);

        // Counts only what this thread allocates, which is the thread that steps the frames; work
        // on other threads does not show up here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(6, window.Backend.LastRenderStats.Shadows);
        Assert.Equal(1, window.Backend.LastRenderStats.WaterDraws);
    }

    private static Color Mix(Color a, Color b, float t) => new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t));

    /// <summary>A camera over a long road slab on the road layer (receiving shadows; left out for the sea alone), lit by a sun.</summary>
    private static Camera Stage(GameHost host, bool fog, bool road = true)
    {
        Scene scene = host.SceneManager.ActiveScene;
        RenderSettings settings = host.Rendering.Settings;
        settings.ShadowReceivers = 1 << Road;
        settings.FogEnabled = fog;
        settings.FogColor = Horizon;
        settings.FogStart = 20f;
        settings.FogEnd = 120f;
        settings.AmbientColor = new Color(0.5f, 0.5f, 0.5f);

        GameObject eye = scene.CreateObject("Main Camera");
        eye.Tag = Camera.MainCameraTag;
        eye.Transform.Position = new Vector3(0f, 5f, -6f);
        eye.Transform.LookAt(new Vector3(0f, 0f, 8f));
        Camera camera = eye.AddComponent<Camera>();
        camera.FarClipPlane = 400f;
        camera.ClearFlags = CameraClearFlags.VerticalGradient;
        camera.BackgroundColor = Horizon;
        camera.BackgroundTopColor = new Color(0.2f, 0.45f, 0.85f);

        GameObject sun = scene.CreateObject("Sun");
        // The sun stands at the origin, so looking at this point turns it along that direction:
        // mostly down, a little to the right and forward.
        sun.Transform.LookAt(Vector3.Normalize(new Vector3(0.2f, -1f, 0.4f)));
        sun.AddComponent<Light>().Intensity = 0.5f;

        if (road)
        {
            GameObject slab = scene.CreateObject("Road");
            slab.Layer = Road;
            slab.Transform.Position = new Vector3(0f, -0.5f, 100f);
            // Centred at y = −0.5 with height 1, the slab has its top at y = 0, the height at
            // which the tests sample the road.
            slab.Transform.LocalScale = new Vector3(10f, 1f, 200f);
            slab.AddComponent<MeshRenderer>().Material.Color = RoadColor;
            slab.AddComponent<BoxCollider>();
        }

        return camera;
    }

    private static ShadowCaster Caster(Scene scene, Vector3 at, ShadowShape shape)
    {
        GameObject thing = scene.CreateObject("Caster");
        thing.Transform.Position = at;
        var caster = thing.AddComponent<ShadowCaster>();
        caster.Size = new Vector2(1.4f, 1.4f);
        caster.Opacity = 0.7f;
        caster.Shape = shape;
        return caster;
    }

    /// <summary>
    /// Reads the pixel where a world point appears, turning the screen's upward y into a row
    /// counted from the top. It does no clipping and no depth test: the point must be in view, and
    /// whatever stands in front of it is what gets read.
    /// </summary>
    private static (byte R, byte G, byte B, byte A) At(PngImage image, Camera camera, Vector3 world)
    {
        Vector3 screen = camera.WorldToScreenPoint(world);
        return image[(int)screen.X, image.Height - 1 - (int)screen.Y];
    }

    private static int Brightness((byte R, byte G, byte B, byte A) p) => (p.R + p.G + p.B) / 3;

    /// <summary>
    /// Adding 0.5 before the cast rounds to the nearest byte: 0.3 × 255 = 76.5 becomes 77. Channels
    /// must lie within 0 to 1.
    /// </summary>
    private static (byte R, byte G, byte B, byte A) Bytes(Color c) =>
        ((byte)((c.R * 255f) + 0.5f), (byte)((c.G * 255f) + 0.5f), (byte)((c.B * 255f) + 0.5f), 255);

    /// <summary>
    /// The largest difference in any one colour channel, with alpha left out: (10, 20, 30) against
    /// (12, 15, 30) gives 5.
    /// </summary>
    private static int Distance((byte R, byte G, byte B, byte A) a, (byte R, byte G, byte B, byte A) b) =>
        Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
}
