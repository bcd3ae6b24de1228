/*
 * Lights a grey floor with coloured lamps and reads captured pixels to see where the light falls,
 * then checks the wireframe setting on a single box. Stage gives the lighting tests their camera,
 * dim sun and floor, whose top is at y = 0, and PointLight adds the lamps. Floor and sun are
 * neutral enough that red and green stay almost equal without a lamp, so a gap between the
 * channels shows a lamp's effect. Lamp ranges and sample points are chosen together: moving one
 * means working out the distances again. Render statistics confirm how many lamps reached the
 * view.
 */
using System.Numerics;
using TubeDive.Desktop.Tests.Support;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Hosting;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;

namespace TubeDive.Desktop.Tests.Rendering;

/// <summary>Point lights and the wireframe look, drawn by the whole desktop path in a real window.</summary>
[Collection(XvfbCollection.Name)]
public sealed class PointLightWindowTests
{
    private static readonly Color FloorColor = new(0.7f, 0.7f, 0.7f);
    private static readonly Color Background = new(0.1f, 0.12f, 0.16f);

    private readonly XvfbDisplay _display;

    public PointLightWindowTests(XvfbDisplay display) => _display = display;

    [Fact]
    public void A_red_point_light_reddens_the_floor_under_it_fading_smoothly_to_nothing_at_its_range()
    {
        using var window = new TestWindow(_display);
        using var host = new GameHost(window.Backend, new GameHostOptions { RethrowCallbackExceptions = true, Seed = 1 });
        Camera camera = Stage(host);

        // Lamps that cannot light anything (no reach, a broken value, no brightness) are left
        // out rather than handed to the shader, where a NaN would blacken the floor.
        PointLight(host.SceneManager.ActiveScene, new Vector3(0f, 1f, 5f), range: 0f, new Color(1f, 0f, 0f));
        PointLight(host.SceneManager.ActiveScene, new Vector3(0f, 1f, 5f), range: float.NaN, new Color(1f, 0f, 0f));
        PointLight(host.SceneManager.ActiveScene, new Vector3(0f, 1f, 5f), range: 3f, new Color(0f, 0f, 0f));
        window.StepUntilArtIsUp(host);
        // Kept as the reference picture: every later check compares the lit floor with the same
        // point in this one.
        PngImage dark = window.Capture("without");
        Assert.Equal(0, window.Backend.LastRenderStats.PointLights);
        var plain = At(dark, camera, new Vector3(0f, 0f, 5f));
        Assert.True(plain.R > 60 && Math.Abs(plain.R - plain.G) <= 2, $"a grey floor {plain}");

        Light red = PointLight(host.SceneManager.ActiveScene, new Vector3(0f, 1f, 5f), range: 3f, new Color(1f, 0f, 0f));
        // Steps the host again so that the new lamp is part of the captured frame.
        window.StepUntilArtIsUp(host);
        PngImage lit = window.Capture("with");
        Assert.Equal(1, window.Backend.LastRenderStats.PointLights);

        var under = At(lit, camera, new Vector3(0f, 0f, 5f));
        // The lamp hangs 1 above the floor, so this point is √(1.8² + 1²) ≈ 2.06 from it: inside
        // the range of 3, but far enough to be clearly dimmer than the spot below.
        var edge = At(lit, camera, new Vector3(0f, 0f, 6.8f));
        var before = At(dark, camera, new Vector3(0f, 0f, 5f));
        // A red lamp may raise red only; green has to stay where the sun and ambient light left
        // it.
        Assert.True(under.R > under.G + 80 && under.G <= before.G + 2, $"under the light {under}, without it {before}");
        Assert.True(edge.R > before.R + 4 && edge.R < under.R - 40, $"near its range {edge} lies between {before} and {under}");

        // Past its range, and on the floor under the camera, the light adds nothing at all.
        foreach (Vector3 beyond in new[] { new Vector3(0f, 0f, 9f), new Vector3(3.4f, 0f, 5f), new Vector3(0f, 0f, 0.5f) })
        {
            Assert.True(Distance(At(lit, camera, beyond), At(dark, camera, beyond)) <= 1, $"{beyond}: {At(lit, camera, beyond)} vs {At(dark, camera, beyond)}");
        }

        // Switched off, the view goes back to the program without point lights and the same picture.
        red.Enabled = false;
        window.StepUntilArtIsUp(host);
        PngImage off = window.Capture("off");
        Assert.Equal(0, window.Backend.LastRenderStats.PointLights);
        Assert.True(Distance(At(off, camera, new Vector3(0f, 0f, 5f)), before) <= 1);

        red.Enabled = true;
        // Warms up with the lamp on again, so that one-time work after switching it back does not
        // count as a steady frame's allocation.
        host.RunFrames(60);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - allocated);
    }

    [Fact]
    public void Instances_drawn_together_are_lit_by_a_point_light_each_where_it_stands()
    {
        using var window = new TestWindow(_display);
        using var host = new GameHost(window.Backend, new GameHostOptions { RethrowCallbackExceptions = true, Seed = 1 });
        Camera camera = Stage(host);
        Scene scene = host.SceneManager.ActiveScene;
        for (int i = 0; i < 5; i++)
        {
            GameObject block = scene.CreateObject("Block");
            // The blocks stand at x = −2 to 2, one apart, with their tops at y = 0.5. They share
            // size and colour, so that they can be drawn as instances of one mesh.
            block.Transform.Position = new Vector3(-2f + i, 0.25f, 3f);
            block.Transform.LocalScale = new Vector3(0.5f);
            block.AddComponent<MeshRenderer>().Material.Color = FloorColor;
        }

        // The lamp is 0.7 above the first block's top, inside its range of 1.2, while the last
        // block is 4 to the side. If all instances were lit as if at one place, the two tops would
        // look alike.
        PointLight(scene, new Vector3(-2f, 1.2f, 3f), range: 1.2f, new Color(0f, 1f, 0f));
        window.StepUntilArtIsUp(host);
        PngImage image = window.Capture("instances");
        Assert.True(window.Backend.LastRenderStats.InstancedDraws >= 1);
        var under = At(image, camera, new Vector3(-2f, 0.5f, 3f));
        var away = At(image, camera, new Vector3(2f, 0.5f, 3f));
        Assert.True(under.G > under.R + 60, $"the top of the block under the lamp {under}");
        Assert.True(Math.Abs(away.G - away.R) <= 2, $"the top of the block far from it {away}");
    }

    [Fact]
    public void Past_four_point_lights_the_four_nearest_the_camera_light_the_view_and_the_log_says_so_once()
    {
        using var window = new TestWindow(_display);
        using var host = new GameHost(window.Backend, new GameHostOptions { RethrowCallbackExceptions = true, Seed = 1 });
        Camera camera = Stage(host);
        Scene scene = host.SceneManager.ActiveScene;
        // Ordered by distance from the camera at (0, 6, −4): the lamps over the first two are
        // about 8 away, the next two about 11.3, and the last about 17.7.
        Vector3[] spots = [new(-1.5f, 0f, 2f), new(1.5f, 0f, 2f), new(-1.5f, 0f, 6f), new(1.5f, 0f, 6f), new(0f, 0f, 13f)];
        var lights = new Light[spots.Length];

        // The farthest is added first: it is the order of nearness that counts, not the order of adding.
        for (int i = spots.Length - 1; i >= 0; i--)
        {
            // Each lamp hangs 1 above its spot with a range of 1.6, and the spots are at least 3
            // apart, so a spot reddens only if its own lamp is in use.
            lights[i] = PointLight(scene, spots[i] + new Vector3(0f, 1f, 0f), range: 1.6f, new Color(1f, 0f, 0f));
        }

        using LogCapture log = Log.Capture();
        window.StepUntilArtIsUp(host);
        // Thirty more frames with five lamps on, so that a warning repeated per frame would show
        // in the count.
        host.RunFrames(30);
        PngImage five = window.Capture("five");
        Assert.Equal(4, window.Backend.LastRenderStats.PointLights);
        Assert.Equal(1, log.Count(LogLevel.Warning, "5 point lights are on; the lit shader adds up 4: the ones nearest the camera light the view."));
        for (int i = 0; i < 4; i++)
        {
            var near = At(five, camera, spots[i]);
            Assert.True(near.R > near.G + 60, $"near light {i}: {near}");
        }

        var far = At(five, camera, spots[4]);
        Assert.True(far.R <= far.G + 2, $"the fifth, farthest light is left out: {far}");

        // One of the near ones off: the far one is among the four and lights its floor.
        lights[0].Enabled = false;
        // Four lamps remain on, which is within the limit: the far one moves up into the free
        // place, and no second warning may appear.
        window.StepUntilArtIsUp(host);
        PngImage four = window.Capture("four");
        far = At(four, camera, spots[4]);
        Assert.True(far.R > far.G + 60, $"the far light now lights: {far}");
        Assert.Single(log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Wireframe_draws_only_the_edges_of_the_triangles()
    {
        using var window = new TestWindow(_display);
        using var host = new GameHost(window.Backend, new GameHostOptions { RethrowCallbackExceptions = true, Seed = 1 });
        Scene scene = host.SceneManager.ActiveScene;
        // Full ambient light makes the face bright without any lamp or sun in the scene.
        host.Rendering.Settings.AmbientColor = new Color(1f, 1f, 1f);
        GameObject eye = scene.CreateObject("Main Camera");
        eye.Tag = Camera.MainCameraTag;
        Camera camera = eye.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Background;
        GameObject box = scene.CreateObject("Box");
        // With a half size of 1, the front face lies at z = 7 and reaches from −1 to 1 in x and y;
        // the points sampled below are on that face.
        box.Transform.Position = new Vector3(0f, 0f, 8f);
        box.Transform.LocalScale = new Vector3(2f);
        box.AddComponent<MeshRenderer>().Material.Color = new Color(0.9f, 0.6f, 0.2f);

        // Inside the face, clear of its diagonal.
        var inside = new Vector3(0.5f, -0.25f, 7f);
        window.StepUntilArtIsUp(host);
        // Remembered for the end of the test, where the colour of the wire is compared with it.
        var solid = At(window.Capture("solid"), camera, inside);
        Assert.True(Distance(solid, Bytes(Background)) > 60, $"solid face {solid}");

        host.Rendering.Settings.Wireframe = true;
        window.StepUntilArtIsUp(host);
        PngImage wire = window.Capture("wire");
        Assert.True(Distance(At(wire, camera, inside), Bytes(Background)) <= 2, $"inside the face with wireframe on: {At(wire, camera, inside)}");

        // The edges themselves are drawn: the face's rim is the face's colour.
        Vector3 corner = camera.WorldToScreenPoint(new Vector3(1f, 0f, 7f));
        int y = wire.Height - 1 - (int)corner.Y;
        int edge = 0;
        // Searches seven pixels across the rim, because rounding may put the thin line a pixel or
        // so beside the projected point. One close match is enough.
        for (int x = (int)corner.X - 3; x <= (int)corner.X + 3; x++)
        {
            edge += Distance(wire[x, y], solid) <= 40 ? 1 : 0;
        }

        Assert.True(edge > 0, "no edge drawn where the face ends");
    }

    /// <summary>A camera over a grey floor under a dim sun.</summary>
    private static Camera Stage(GameHost host)
    {
        Scene scene = host.SceneManager.ActiveScene;
        host.Rendering.Settings.AmbientColor = new Color(0.3f, 0.3f, 0.3f);
        GameObject eye = scene.CreateObject("Main Camera");
        eye.Tag = Camera.MainCameraTag;
        eye.Transform.Position = new Vector3(0f, 6f, -4f);
        eye.Transform.LookAt(new Vector3(0f, 0f, 6f));
        Camera camera = eye.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Background;

        GameObject sun = scene.CreateObject("Sun");
        sun.Transform.LookAt(Vector3.Normalize(new Vector3(0.2f, -1f, 0.4f)));
        sun.AddComponent<Light>().Intensity = 0.3f;

        GameObject floor = scene.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 10f);
        // Centred at y = −0.5 and 1 high, so the top is at y = 0; it reaches from x = −10 to 10
        // and from z = −5 to 25, which holds all the sampled points.
        floor.Transform.LocalScale = new Vector3(20f, 1f, 30f);
        floor.AddComponent<MeshRenderer>().Material.Color = FloorColor;
        return camera;
    }

    /// <summary>
    /// Range and colour are passed on unchecked, which the first test uses to add lamps with a zero
    /// or NaN range. Intensity is the same for all, so lamps differ only in place, reach and
    /// colour.
    /// </summary>
    private static Light PointLight(Scene scene, Vector3 at, float range, Color color)
    {
        GameObject go = scene.CreateObject("Lamp");
        go.Transform.Position = at;
        var light = go.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Range = range;
        light.Color = color;
        light.Intensity = 1.5f;
        return light;
    }

    /// <summary>
    /// The world point must project inside the picture, as the indices are not clipped. Screen y
    /// runs upwards and rows run downwards, so y = 0 is the last row.
    /// </summary>
    private static (byte R, byte G, byte B, byte A) At(PngImage image, Camera camera, Vector3 world)
    {
        Vector3 screen = camera.WorldToScreenPoint(world);
        return image[(int)screen.X, image.Height - 1 - (int)screen.Y];
    }

    /// <summary>
    /// Rounds each channel to the nearest byte, as in 0.7 × 255 = 178.5, which becomes 179, to
    /// compare a set colour with a captured pixel.
    /// </summary>
    private static (byte R, byte G, byte B, byte A) Bytes(Color c) =>
        ((byte)((c.R * 255f) + 0.5f), (byte)((c.G * 255f) + 0.5f), (byte)((c.B * 255f) + 0.5f), 255);

    /// <summary>
    /// Takes the greatest channel difference instead of a sum, so a tolerance of 2 means that no
    /// colour channel is off by more than 2.
    /// </summary>
    private static int Distance((byte R, byte G, byte B, byte A) a, (byte R, byte G, byte B, byte A) b) =>
        Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
}
