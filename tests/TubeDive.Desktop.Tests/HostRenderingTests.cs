/*
 * Draws the engine's test scene in a real window, captures it as an image and checks pixels at
 * places worked out from the model: world points through the camera, UI parts through their screen
 * rectangles. Game coordinates run upwards while image rows run downwards, so each lookup flips y,
 * and a letterboxed window also adds the offset of the game area. Each test creates window, host
 * and scene in that order and runs frames before it captures. Other checks compare the profiler's
 * draw counts, and the pointer test feeds real X input from a second thread while the test thread
 * steps the host.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using TubeDive.Desktop.Tests.Scenes;
using TubeDive.Desktop.Tests.Support;
using TubeDive.Engine.Hosting;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.UI;

namespace TubeDive.Desktop.Tests;

/// <summary>A host with a scene of the engine's model, drawn by the desktop backend in a real window.</summary>
[Collection(XvfbCollection.Name)]
public sealed class HostRenderingTests
{
    private readonly XvfbDisplay _display;

    public HostRenderingTests(XvfbDisplay display) => _display = display;

    [Fact]
    public void The_scene_and_its_ui_show_in_the_screenshot_where_the_model_puts_them()
    {
        using var window = new TestWindow(_display);
        using var host = new GameHost(window.Backend, new GameHostOptions { RethrowCallbackExceptions = true, Seed = 1 });
        var scene = new TestScene(host);
        host.RunFrames(3);
        PngImage image = window.Capture("host-scene");

        // Lit faces: the top takes the sun full on, the front at a slant, the right side not at all.
        var top = At(image, scene.Camera, new Vector3(-1.2f, 0.5f, 0f));
        // The three samples lie on different faces of the cube: y 0.5 is its top, z -0.5 its front
        // and x -0.7 its right side.
        var front = At(image, scene.Camera, new Vector3(-1.2f, 0f, -0.5f));
        var side = At(image, scene.Camera, new Vector3(-0.7f, -0.2f, 0.1f));
        Assert.True(top.R > front.R + 40 && front.R > side.R + 40, $"top {top}, front {front}, side {side}");
        // Reddish compares ratios, so it holds for bright and dim faces alike, but a face that
        // came out black fails.
        Assert.True(Reddish(top) && Reddish(front) && Reddish(side), $"the cube should be red: {top} {front} {side}");
        var cylinder = At(image, scene.Camera, new Vector3(1.2f, 0f, -0.4f));
        Assert.True(cylinder.G > 2 * cylinder.R && cylinder.G > 2 * cylinder.B, $"the cylinder should be green: {cylinder}");

        // The sprite, upright: red top-left, blue top-right, green below (1.5 units wide round y 1.6).
        Assert.Equal((255, 0, 0), Rgb(At(image, scene.Camera, new Vector3(-0.35f, 1.95f, 0f))));
        // The sprite is centred at y 1.6, so 1.95 falls in its upper half and 1.25 in its lower
        // half; a picture drawn upside down or mirrored would swap these colours. The exact match
        // also means that no lighting tints it.
        Assert.Equal((0, 0, 255), Rgb(At(image, scene.Camera, new Vector3(0.35f, 1.95f, 0f))));
        Assert.Equal((0, 255, 0), Rgb(At(image, scene.Camera, new Vector3(0f, 1.25f, 0f))));

        // The label: yellow ink round its point.
        Vector3 label = scene.Camera.WorldToScreenPoint(scene.Label.Transform.Position);
        // The box of 80 by 60 pixels is centred on the label's projected point. Pixels are counted
        // because a single sample could fall between the strokes of the letters.
        int yellow = Count(image, (int)label.X - 40, image.Height - (int)label.Y - 30, 80, 60, p => p.R > 200 && p.G > 180 && p.B < 80);
        Assert.True(yellow > 100, $"only {yellow} yellow pixels round the label");

        // The UI: a blue panel with rounded corners and white text over it.
        RectangleF panel = scene.Panel.RectTransform.ScreenRect;
        // Turns the panel's centre into image coordinates: in an image 960 high, a panel with Y
        // 100 and height 200 has its centre 200 above the bottom, which is row 760. px serves only
        // the failure message.
        var (px, py) = (panel.X + (panel.Width / 2f), image.Height - (panel.Y + (panel.Height / 2f)));
        // Twenty pixels in from the left edge at mid-height is clear of the rounded corners.
        Assert.True(Bluish(image[(int)panel.X + 20, (int)py]), $"panel edge {image[(int)panel.X + 20, (int)py]}");
        // YMax is the panel's upper edge, so this pixel lies one column and one row inside the
        // top-left corner, where only a square corner would be blue.
        Assert.False(Bluish(image[(int)panel.X + 1, image.Height - (int)panel.YMax + 1]), "the panel's corner should be rounded off");
        int white = Count(image, (int)panel.X, image.Height - (int)panel.YMax, (int)panel.Width, (int)panel.Height, p => p.R > 240 && p.G > 240 && p.B > 240);
        int black = Count(image, (int)panel.X, image.Height - (int)panel.YMax, (int)panel.Width, (int)panel.Height, p => p.R < 25 && p.G < 25 && p.B < 25);
        Assert.True(white > 500 && black > 300, $"text: {white} white and {black} outline pixels in the panel round ({px}, {py})");
        // The pixel counts above say only that some text was drawn; these two checks make sure it
        // used a loaded font and that the UI measures text with something other than the estimate.
        Assert.False(window.Backend.Font.IsBuiltIn);
        Assert.NotSame(EstimatedTextMeasurer.Instance, host.UI.TextMeasurer);

        // The half-filled picture: its left half shows (red over green), its right half is left out.
        RectangleF gauge = scene.Gauge.RectTransform.ScreenRect;
        int gx = (int)gauge.X;
        // YMax is the upper edge in game coordinates, so this is the picture's first image row.
        int gy = image.Height - (int)gauge.YMax;
        int gw = (int)gauge.Width;
        int gh = (int)gauge.Height;
        Assert.Equal((255, 0, 0), Rgb(image[gx + (gw / 4), gy + (gh / 4)]));
        Assert.Equal((0, 255, 0), Rgb(image[gx + (gw / 4), gy + (3 * gh / 4)]));
        var background = Rgb(image[gx + gw + 10, gy + (gh / 4)]);
        // The right half must look like the pixel ten columns beyond the picture in the same row:
        // for a width of 100 the samples are at 25 for the filled half, 75 for the empty half and
        // 110 for the background.
        Assert.Equal(background, Rgb(image[gx + (3 * gw / 4), gy + (gh / 4)]));
    }

    [Fact]
    public void A_label_behind_an_object_is_hidden_by_it()
    {
        using var window = new TestWindow(_display);
        using var host = new GameHost(window.Backend, new GameHostOptions { RethrowCallbackExceptions = true, Seed = 1 });
        var scene = new TestScene(host);
        // The cube's front face is at z -0.5 and faces the camera, so z 1.5 at the same x puts the
        // label behind the cube.
        scene.Label.Transform.Position = new Vector3(-1.2f, 0f, 1.5f);
        scene.Label.FontSize = 0.4f;
        scene.Label.Facing = LabelFacing.Billboard;
        host.RunFrames(2);
        PngImage hidden = window.Capture("label-hidden");

        // Only the cube changes between the two captures. Without the second one, a label that was
        // never drawn at all would also pass the count of zero.
        scene.Cube.Visible = false;
        host.RunFrames(1);
        PngImage shown = window.Capture("label-shown");

        Vector3 at = scene.Camera.WorldToScreenPoint(scene.Label.Transform.Position);
        int x = (int)at.X - 40;
        // One box serves both captures, since camera, label and window size stay the same.
        int y = hidden.Height - (int)at.Y - 30;
        static bool Yellow((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 180 && p.B < 80;
        Assert.Equal(0, Count(hidden, x, y, 80, 60, Yellow));
        Assert.True(Count(shown, x, y, 80, 60, Yellow) > 50, "with the cube gone the label should show");
    }

    [Fact]
    public void A_letterboxed_window_draws_the_game_area_between_bars_crisply()
    {
        using var window = new TestWindow(_display, 900, 500);
        using var host = new GameHost(window.Backend, new GameHostOptions { RethrowCallbackExceptions = true, Seed = 1 });
        var scene = new TestScene(host);
        host.RunFrames(3);
        PngImage image = window.Capture("host-letterbox");

        var area = window.Backend.Layout;
        Assert.Equal((900, 500), (image.Width, image.Height));
        // A height of 500 at 1080:1920 gives a width of 281.25, rounded to 281.
        Assert.Equal((281, 500), (area.Width, area.Height));
        var bar = Engine.Desktop.DesktopBackend.BarColor;
        Assert.Equal((bar.R, bar.G, bar.B), Rgb(image[area.X - 1, 250]));
        // The area spans columns 309 to 589, so the samples at 308 and 590 are the bar pixels
        // touching it; a blurred or shifted edge would change their colour.
        Assert.Equal((bar.R, bar.G, bar.B), Rgb(image[area.X + area.Width, 250]));

        // The cube is still red where the camera puts it inside the area.
        Vector3 p = scene.Camera.WorldToScreenPoint(new Vector3(-1.2f, 0.5f, 0f));
        // The projected point is relative to the game area, whose bottom edge is at area.Y +
        // area.Height in the image. At knows nothing of this offset, so the lookup is written out
        // here.
        var top = image[area.X + (int)p.X, area.Y + area.Height - (int)p.Y];
        Assert.True(Reddish(top), $"cube top {top}");

        // The panel keeps its place on the canvas, scaled to the area.
        RectangleF panel = scene.Panel.RectTransform.ScreenRect;
        Assert.True(Bluish(image[area.X + (int)(panel.X + 12), area.Y + area.Height - (int)(panel.Y + (panel.Height / 2))]));
    }

    /// <summary>Only the bars are painted round the area; over several frames nothing of the scene is left on them.</summary>
    [Theory]
    [InlineData(540, 1200)]
    [InlineData(900, 500)]
    public void The_bars_are_painted_on_every_side_the_area_leaves_free(int width, int height)
    {
        using var window = new TestWindow(_display, width, height);
        using var host = new GameHost(window.Backend, new GameHostOptions { RethrowCallbackExceptions = true, Seed = 1 });
        _ = new TestScene(host);
        host.RunFrames(4);
        PngImage image = window.Capture("bars");

        var area = window.Backend.Layout;
        var bar = Engine.Desktop.DesktopBackend.BarColor;
        var barRgb = (bar.R, bar.G, bar.B);
        int outside = 0;
        int wrong = 0;
        // Sampling every seventh pixel both ways keeps the loop short and still reaches all the
        // bars.
        for (int y = 0; y < image.Height; y += 7)
        {
            for (int x = 0; x < image.Width; x += 7)
            {
                // The right and bottom bounds are exclusive, so the first column or row after the
                // area already counts as bar.
                bool inArea = x >= area.X && x < area.X + area.Width && y >= area.Y && y < area.Y + area.Height;
                if (!inArea)
                {
                    outside++;
                    wrong += Rgb(image[x, y]) == barRgb ? 0 : 1;
                }
            }
        }

        // Guards against passing with nothing sampled. In the 540x1200 window the area starts at
        // row 120 and is 960 high, which leaves 35 sampled rows of 78 pixels, or 2730 samples.
        Assert.True(outside > 100, $"only {outside} samples on the bars of a {width}x{height} window");
        Assert.Equal(0, wrong);
        // Two pixels just inside opposite corners must not have the bar colour, so bars painted
        // too far inwards are caught as well.
        Assert.NotEqual(barRgb, Rgb(image[area.X + 2, area.Y + 2]));
        Assert.NotEqual(barRgb, Rgb(image[area.X + area.Width - 3, area.Y + area.Height - 3]));
    }

    /// <summary>
    /// A full-screen cover that has faded to a sliver of alpha, a sprite faded to nothing in
    /// front of the camera and a panel under a clear group cost no draw and change no pixel;
    /// the cover at full alpha is one draw and blacks the screen out.
    /// </summary>
    [Fact]
    public void Layers_with_no_alpha_left_issue_no_draw()
    {
        using var window = new TestWindow(_display);
        using var host = new GameHost(window.Backend, new GameHostOptions { RethrowCallbackExceptions = true, Seed = 1 });
        var scene = new TestScene(host);
        window.StepUntilArtIsUp(host);
        // The baseline is read after the wait for the art; art that appeared later would change
        // the count and be blamed on the layers added below.
        int drawsBefore = host.Profiler.Recent(0).DrawCalls;
        PngImage before = window.Capture("layers-before");

        Scene active = host.SceneManager.ActiveScene;
        var veil = active.CreateObject("Veil", scene.Camera.Transform);
        // As a child of the camera, the veil stays two units in front of it, and the scale of 40
        // makes it overfill the view.
        veil.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
        veil.Transform.LocalScale = new Vector3(40f);
        var veilSprite = veil.AddComponent<SpriteRenderer>();
        veilSprite.Sprite = scene.Sprite.Sprite;
        // On a scale of 255 an alpha of 0.001 is about 0.26, less than half a step, so it cannot
        // show.
        veilSprite.Color = new Color(1f, 1f, 1f, 0.001f);

        var hidden = active.CreateObject("Hidden", scene.Panel.Transform.Parent);
        hidden.AddComponent<RectTransform>().StretchToParent();
        hidden.AddComponent<CanvasGroup>().Alpha = 0.0015f;
        var under = active.CreateObject("Under", hidden.Transform);
        under.AddComponent<RectTransform>().StretchToParent();
        // This image is opaque white itself; only the alpha of the group above it, about 0.38 of
        // 255, makes it vanish. If that alpha were not passed down, the screen would turn white.
        under.AddComponent<Image>().Color = Color.White;

        var fade = active.CreateObject("Fade");
        fade.AddComponent<RectTransform>();
        fade.AddComponent<Canvas>().SortOrder = 100;
        var coverObject = active.CreateObject("Cover", fade.Transform);
        coverObject.AddComponent<RectTransform>().StretchToParent();
        var cover = coverObject.AddComponent<Image>();
        // Tiny but not zero, so skipping only layers whose alpha equals zero would still draw it.
        cover.Color = new Color(0f, 0f, 0f, 1e-7f);
        cover.RaycastTarget = false;

        window.StepUntilArtIsUp(host);
        PngImage after = window.Capture("layers-faded");
        Assert.Equal(drawsBefore, host.Profiler.Recent(0).DrawCalls);
        for (int y = 10; y < before.Height; y += 97)
        {
            for (int x = 10; x < before.Width; x += 89)
            {
                // The draw count alone could hide one draw replacing another, so a coarse grid of
                // pixels is compared too.
                Assert.Equal(Rgb(before[x, y]), Rgb(after[x, y]));
            }
        }

        cover.Color = Color.Black;
        host.RunFrames(1);
        PngImage black = window.Capture("layers-cover");
        // The veil and the hidden panel are still in place, so exactly one more draw means that
        // the cover alone now costs anything.
        Assert.Equal(drawsBefore + 1, host.Profiler.Recent(0).DrawCalls);
        Assert.Equal((0, 0, 0), Rgb(black[black.Width / 2, black.Height / 2]));
    }

    [Fact]
    public void Real_pointer_presses_reach_the_game_as_down_held_up()
    {
        string xdotool = XvfbDisplay.RequireTool("xdotool", "xdotool");
        using var window = new TestWindow(_display);
        // Pacing the loop at 60 frames a second ties the driver's pauses to frame counts: 250 ms
        // is about 15 frames.
        Raylib_cs.Raylib.SetTargetFPS(60);
        using var host = new GameHost(window.Backend, new GameHostOptions { RethrowCallbackExceptions = true, Seed = 1 });
        var scene = new TestScene(host);
        host.RunFrames(2);
        Assert.True(window.Backend.IsFocused, "without a window manager the game window has the focus");

        string display = _display.Require();
        // The window belongs to this thread, which must keep stepping frames while another
        // drives the pointer through the X server.
        Exception? driverFault = null;
        // The exception is kept for the test thread to assert on, since one left unhandled on this
        // thread would end the whole process.
        var driver = new Thread(() =>
        {
            try
            {
                Drive();
            }
            catch (Exception ex)
            {
                driverFault = ex;
            }
        });

        void Drive()
        {
            // The search waits for the window to exist and may print several ids; the first is
            // used. Later moves are relative to that window, so its place on the screen does not
            // matter.
            string id = XdotoolDriver.Exec(xdotool, display, "search", "--sync", "--name", "^TubeDive$").Split('\n')[0].Trim();
            XdotoolDriver.Exec(xdotool, display, "mousemove", "--window", id, "270", "480");
            // The pauses give the game frames to see each step by itself; without them the move,
            // press and release could fall into one frame.
            Thread.Sleep(200);
            XdotoolDriver.Exec(xdotool, display, "mousedown", "1");
            Thread.Sleep(250);
            XdotoolDriver.Exec(xdotool, display, "mousemove", "--window", id, "300", "400");
            Thread.Sleep(250);
            XdotoolDriver.Exec(xdotool, display, "mouseup", "1");
            Thread.Sleep(250);
        }

        driver.Start();
        var guard = Stopwatch.StartNew();
        // Frames run until the driver ends, but for no more than 20 seconds, so a stuck tool fails
        // the test instead of hanging it.
        while (driver.IsAlive && guard.Elapsed < TimeSpan.FromSeconds(20))
        {
            host.Step(1f / 60f);
        }

        // Joining first also makes the fault written by the driver thread visible to the next
        // assertion.
        Assert.True(driver.Join(TimeSpan.FromSeconds(5)), "the pointer driver did not finish");
        Assert.Null(driverFault);
        // Leaves a few frames for a release that arrived as the loop ended to be recorded.
        host.RunFrames(5);

        var frames = scene.Pointer.Frames;
        int down = frames.FindIndex(f => f.Down);
        int up = frames.FindIndex(f => f.Up);
        // FindIndex gives -1 when nothing matches, so this rejects a missing press or release
        // before the ranges below use the indexes.
        Assert.True(down >= 0 && up > down, Describe(frames));
        Assert.Single(frames, f => f.Down);
        Assert.Single(frames, f => f.Up);
        // The press frame counts as held and the release frame does not: with down at 12 and up at
        // 42, frames 12 to 41 are held and none from 42 on.
        Assert.All(frames.GetRange(down, up - down), f => Assert.True(f.Held, Describe(frames)));
        Assert.DoesNotContain(frames.GetRange(up, frames.Count - up), f => f.Held);
        // The button is down for at least 500 ms, about 30 frames, so more than 5 leaves room for
        // a slow machine.
        Assert.True(up - down > 5, $"held for {up - down} frames");

        // Window (270, 480) is game (270, 960 − 480); the drag ends at (300, 960 − 400).
        Assert.True(Vector2.Distance(new Vector2(270f, 480f), frames[down].Position) < 2f, Describe(frames));
        Assert.True(Vector2.Distance(new Vector2(300f, 560f), frames[up].Position) < 2f, Describe(frames));
    }

    /// <summary>
    /// Lists only frames with some button activity, such as 12:DH@270,480 for a press, and is
    /// culture-invariant so that failure messages read the same everywhere.
    /// </summary>
    private static string Describe(List<(int Frame, bool Down, bool Held, bool Up, Vector2 Position)> frames) =>
        string.Join("; ", frames.Where(f => f.Down || f.Held || f.Up).Select(f => string.Create(CultureInfo.InvariantCulture, $"{f.Frame}:{(f.Down ? "D" : string.Empty)}{(f.Held ? "H" : string.Empty)}{(f.Up ? "U" : string.Empty)}@{f.Position.X:F0},{f.Position.Y:F0}")));

    /// <summary>
    /// Looks up the pixel that shows a world point in a window without bars. Game y 0 is the bottom
    /// row, hence the -1: in an image 960 high it becomes row 959.
    /// </summary>
    private static (byte R, byte G, byte B, byte A) At(PngImage image, Camera camera, Vector3 world)
    {
        Vector3 screen = camera.WorldToScreenPoint(world);
        return image[(int)screen.X, image.Height - 1 - (int)screen.Y];
    }

    private static (byte R, byte G, byte B) Rgb((byte R, byte G, byte B, byte A) p) => (p.R, p.G, p.B);

    private static bool Reddish((byte R, byte G, byte B, byte A) p) => p.R > 2 * p.G && p.R > 2 * p.B;

    /// <summary>
    /// Needs a clear lead over green as well as red, which keeps white text and grey pixels from
    /// counting as blue.
    /// </summary>
    private static bool Bluish((byte R, byte G, byte B, byte A) p) => p.B > 150 && p.B > 2 * p.R && p.B > p.G + 60;

    /// <summary>
    /// Counts matching pixels in a box given from its top-left corner in image coordinates. The box
    /// is clipped to the image, so one that hangs over an edge is allowed and one wholly outside
    /// gives zero.
    /// </summary>
    private static int Count(PngImage image, int x, int y, int width, int height, Func<(byte R, byte G, byte B, byte A), bool> match)
    {
        int count = 0;
        for (int j = Math.Max(0, y); j < Math.Min(image.Height, y + height); j++)
        {
            for (int i = Math.Max(0, x); i < Math.Min(image.Width, x + width); i++)
            {
                count += match(image[i, j]) ? 1 : 0;
            }
        }

        return count;
    }
}
