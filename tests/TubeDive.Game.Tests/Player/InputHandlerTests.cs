/*
 * Drives an InputHandler through scripted pointer and key input and checks which down, drag and up
 * calls come out, in what order and at which screen points. Start builds a one-scene game with a
 * camera and the handler, opens or closes the gate and fills the three slots with recorders that
 * append text to _calls. Each test then scripts input, steps frames and compares the recorded
 * list. Scripted input only takes effect on a step, so the script calls and steps must stay in
 * their written order.
 */
using System.Numerics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using TubeDive.Game.Player;
using TubeDive.Game.Tests.Support;

namespace TubeDive.Game.Tests.Player;

public sealed class InputHandlerTests
{
    /// <summary>
    /// Shared log of all three recorders, so it shows the order between slots as well as the
    /// points. xUnit creates a new instance per test, so it starts empty each time.
    /// </summary>
    private readonly List<string> _calls = new();
    private InputHandler _handler = null!;
    private Camera _camera = null!;

    private GameTestHost Start(bool open = true)
    {
        var scenes = new SceneBuildList(new SceneDefinition("Level", scene =>
        {
            var cam = scene.CreateObject("Camera");
            cam.Tag = "MainCamera";
            cam.Transform.Position = new Vector3(0f, 8f, -12f);
            _camera = cam.AddComponent<Camera>();
            _handler = scene.CreateObject("Input").AddComponent<InputHandler>();
            _handler.camera = _camera;
        }));
        var game = new GameTestHost(scenes);
        // The scene callback fills _handler and _camera, so a frame is run before the handler is
        // touched.
        game.Step();
        _handler.IsStarting = open;
        _handler.onDownOutput = (w, s) => _calls.Add($"down {s.X},{s.Y},{s.Z}");
        _handler.onDragOutput = (w, s) => _calls.Add($"drag {s.X},{s.Y},{s.Z}");
        _handler.onUpOutput = () => _calls.Add("up");
        return game;
    }

    [Fact]
    public void A_press_gives_down_then_drag_with_the_same_points_then_drags_then_up()
    {
        using var game = Start();
        Vector3? downWorld = null;
        Vector3? dragWorld = null;
        // This replaces the recorder from Start, so it has to write the log line itself; the drag
        // slot below is extended with += and keeps its recorder.
        _handler.onDownOutput = (w, s) =>
        {
            downWorld = w;
            _calls.Add($"down {s.X},{s.Y},{s.Z}");
        };
        // The ??= keeps only the first drag's world point, the one that must equal the down's;
        // later drags leave it alone.
        _handler.onDragOutput += (w, _) => dragWorld ??= w;

        game.Backend.Script.PointerDown(new Vector2(540f, 300f));
        game.Step();
        game.Backend.Script.PointerMove(new Vector2(600f, 310f));
        game.Step();
        game.Backend.Script.PointerUp();
        game.Step();
        // An extra frame after the lift, to show that "up" is not repeated and no drag follows.
        game.Step();

        Assert.Equal(new[] { "down 540,300,10", "drag 540,300,10", "drag 600,310,10", "up" }, _calls);
        Assert.Equal(downWorld, dragWorld);

        // The world point lies 10 units in front of the camera along its view through that pixel.
        var expected = _camera.ScreenToWorldPoint(new Vector3(540f, 300f, 10f));
        Assert.Equal(expected, downWorld);
        Assert.Equal(10f, Vector3.Dot(downWorld!.Value - _camera.Transform.Position, _camera.Transform.Forward), 3);
    }

    [Fact]
    public void A_closed_gate_reads_nothing_and_opening_it_mid_press_gives_drags_without_a_down()
    {
        using var game = Start(open: false);

        game.Backend.Script.PointerDown(new Vector2(100f, 100f));
        game.Step();
        Assert.Empty(_calls);

        // The press began while the gate was closed, so the next frame sees a held pointer but no
        // new press: a drag comes without a down.
        _handler.IsStarting = true;
        game.Step();
        game.Backend.Script.PointerUp();
        game.Step();

        Assert.Equal(new[] { "drag 100,100,10", "up" }, _calls);
    }

    [Fact]
    public void Empty_slots_are_skipped()
    {
        using var game = Start();
        _handler.onDownOutput = null;
        _handler.onUpOutput = null;

        // A click is down and up within one frame and yields no drag, so with the other two slots
        // null the log stays empty.
        game.Backend.Script.Click(new Vector2(10f, 20f));
        game.Step();

        Assert.Empty(_calls);
    }

    [Fact]
    public void A_held_arrow_key_acts_as_a_finger_moving_at_a_steady_speed()
    {
        using var game = Start();
        var xs = new List<float>();
        // Drags go to xs instead of _calls, which leaves only "down" and "up" in the log and makes
        // "up" entry 1.
        _handler.onDragOutput = (w, s) => xs.Add(s.X);

        game.Backend.Script.KeyDown(TubeDive.Engine.Input.Key.Right);
        // The first frame reports the start point and the other 30 move it: half a second at 60
        // fps, 0.6 × 1080 × 0.5 = 324 pixels, so xs[30] is 864.
        game.Step(31);
        game.Backend.Script.KeyUp(TubeDive.Engine.Input.Key.Right);
        game.Step();
        game.Backend.Script.KeyDown(TubeDive.Engine.Input.Key.Left);
        game.Step(2);

        // Down at the middle of the screen, then 0.6 screen widths per second to the right.
        Assert.StartsWith("down 540,", _calls[0]);
        Assert.Equal(540f, xs[0]);
        Assert.Equal(540f + (0.6f * 1080f * 0.5f), xs[30], 1);
        Assert.Equal("up", _calls[1]);

        // The next press starts again from the middle and goes left.
        Assert.Equal(540f, xs[31]);
        Assert.True(xs[32] < 540f);
    }

    [Fact]
    public void The_pointer_wins_over_the_arrow_keys()
    {
        using var game = Start();
        game.Backend.Script.PointerDown(new Vector2(200f, 300f));
        game.Backend.Script.KeyDown(TubeDive.Engine.Input.Key.Left);
        game.Step(3);

        Assert.Equal(new[] { "down 200,300,10", "drag 200,300,10", "drag 200,300,10", "drag 200,300,10" }, _calls);
    }

    [Fact]
    public void Each_change_between_keys_and_pointer_lifts_one_finger_and_puts_the_other_down()
    {
        using var game = Start();
        var script = game.Backend.Script;

        script.KeyDown(TubeDive.Engine.Input.Key.Right);
        game.Step(2);
        // Right stays held from here to the end, so the key's finger returns whenever the pointer
        // is gone, again from 540 and not from where it left off.
        script.PointerDown(new Vector2(200f, 300f));
        game.Step();
        script.PointerUp();
        game.Step();
        game.Step();
        // The whole click fits in one frame: the key's finger lifts, the pointer goes down and up
        // without a drag, and the key's finger returns a frame later.
        script.Click(new Vector2(900f, 300f));
        game.Step();
        game.Step();

        Assert.Equal(
            new[]
            {
                "down 540,480,10", "drag 540,480,10", "drag 550.8,480,10",
                "up", "down 200,300,10", "drag 200,300,10",
                "up",
                "down 540,480,10", "drag 540,480,10",
                "up", "down 900,300,10", "up",
                "down 540,480,10", "drag 540,480,10",
            },
            _calls);
    }

    [Fact]
    public void Creating_the_handler_switches_multi_touch_off()
    {
        using var game = Start();

        Assert.False(game.Host.Input.MultiTouchEnabled);
    }
}
