/*
 * Checks that keys, d-pad and stick drive the input handler in the same way as the arrow keys.
 * Steer builds a scene with only a camera and an InputHandler, holds one scripted input for a
 * fixed number of frames, releases it, and returns what the handler's callbacks reported. The two
 * arrow-key runs are kept in static fields as the baseline, and the tests compare their own runs
 * with them. The stick's dead zone is also tested directly through PadStick.Shape.
 */
using System.Numerics;
using TubeDive.Engine.Input;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Storage;
using TubeDive.Game.Player;
using TubeDive.Game.Tests.Support;

namespace TubeDive.Game.Tests.Player;

/// <summary>Every way to steer without the pointer moves the same virtual finger as the arrow keys.</summary>
public sealed class SteeringInputTests
{
    /// <summary>
    /// Shared by the baseline and the compared runs, so their lists match in length. The 300-pixel
    /// checks below also depend on it, as fewer frames mean less travel.
    /// </summary>
    private const int HeldFrames = 31;

    /// <summary>The finger's screen x on each frame while <paramref name="hold"/> is held, then the calls after it is let go.</summary>
    private static (List<float> Xs, List<string> Calls) Steer(Action<ScriptedInput> hold, Action<ScriptedInput> release, Dictionary<string, string>? settings = null)
    {
        // Assigned inside the scene's build callback, so it can be used only after the first Step
        // below.
        InputHandler handler = null!;
        var scenes = new SceneBuildList(new SceneDefinition("Level", scene =>
        {
            var cam = scene.CreateObject("Camera");
            cam.Tag = "MainCamera";
            cam.Transform.Position = new Vector3(0f, 8f, -12f);
            handler = scene.CreateObject("Input").AddComponent<InputHandler>();
            handler.camera = cam.AddComponent<Camera>();
        }));
        // Without settings an empty set is passed, which leaves the default key bindings in force.
        using var game = new GameTestHost(scenes, settings: GameSettings.FromValues(settings ?? new Dictionary<string, string>()));
        game.Step();
        // Set by hand, because this scene holds nothing that would start a run.
        handler.IsStarting = true;
        var xs = new List<float>();
        var calls = new List<string>();
        // The start position goes into the text, so comparing Calls also compares where the finger
        // went down. Drags are logged by name only, as their positions are in xs.
        handler.onDownOutput = (_, s) => calls.Add($"down {s.X}");
        handler.onDragOutput = (_, s) =>
        {
            xs.Add(s.X);
            calls.Add("drag");
        };
        handler.onUpOutput = () => calls.Add("up");

        hold(game.Backend.Script);
        game.Step(HeldFrames);
        release(game.Backend.Script);
        // Extra frames after the release, so that the handler can report it before the lists are
        // returned.
        game.Step(2);
        return (xs, calls);
    }

    /// <summary>
    /// Run once, when the class is initialised, and then shared by the tests, which only read it.
    /// </summary>
    private static readonly (List<float> Xs, List<string> Calls) ArrowRight =
        Steer(s => s.KeyDown(Key.Right), s => s.KeyUp(Key.Right));

    private static readonly (List<float> Xs, List<string> Calls) ArrowLeft =
        Steer(s => s.KeyDown(Key.Left), s => s.KeyUp(Key.Left));

    /// <summary>
    /// Each name needs an arm in the switch of the test below, which throws for an unknown one.
    /// </summary>
    public static TheoryData<string> RightwardWays() => new() { "D key", "d-pad", "stick pushed all the way", "stick beyond its range", "rebound key", "rebound key with two" };

    [Theory]
    [MemberData(nameof(RightwardWays))]
    public void Each_way_to_steer_right_moves_the_finger_exactly_as_the_right_arrow_does(string way)
    {
        // The last arm binds " l , K " and presses K, so it passes only if the list is split at
        // the comma, spaces are trimmed and the second key counts too.
        var steered = way switch
        {
            "D key" => Steer(s => s.KeyDown(Key.D), s => s.KeyUp(Key.D)),
            "d-pad" => Steer(
                s =>
                {
                    s.PlugPad(true);
                    s.PadButtonDown(PadButton.DpadRight);
                },
                s => s.PadButtonUp(PadButton.DpadRight)),
            "stick pushed all the way" => Steer(
                s =>
                {
                    s.PlugPad(true);
                    s.PadStick(1f);
                },
                s => s.PadStick(0f)),
            "stick beyond its range" => Steer(
                s =>
                {
                    s.PlugPad(true);
                    // 1.7 has to give the very same positions as 1, so it must not steer faster
                    // than a full push.
                    s.PadStick(1.7f);
                },
                s => s.PadStick(0f)),
            "rebound key" => Steer(s => s.KeyDown(Key.L), s => s.KeyUp(Key.L), new() { ["key_steer_right"] = "L" }),
            "rebound key with two" => Steer(s => s.KeyDown(Key.K), s => s.KeyUp(Key.K), new() { ["key_steer_right"] = " l , K " }),
            _ => throw new ArgumentOutOfRangeException(nameof(way)),
        };

        Assert.Equal(ArrowRight.Xs, steered.Xs);
        Assert.Equal(ArrowRight.Calls, steered.Calls);
        // Equal lists alone would also pass if neither run moved, so the finger must travel more
        // than 300 pixels.
        Assert.True(steered.Xs[^1] > steered.Xs[0] + 300f, $"{steered.Xs[0]} → {steered.Xs[^1]}");
    }

    [Fact]
    public void A_and_the_pads_left_steer_left_as_the_left_arrow_does()
    {
        var a = Steer(s => s.KeyDown(Key.A), s => s.KeyUp(Key.A));
        var dpad = Steer(s => { s.PlugPad(true); s.PadButtonDown(PadButton.DpadLeft); }, s => s.PadButtonUp(PadButton.DpadLeft));
        var stick = Steer(s => { s.PlugPad(true); s.PadStick(-1f); }, s => s.PadStick(0f));

        Assert.Equal(ArrowLeft.Xs, a.Xs);
        Assert.Equal(ArrowLeft.Xs, dpad.Xs);
        Assert.Equal(ArrowLeft.Xs, stick.Xs);
        Assert.True(ArrowLeft.Xs[^1] < ArrowLeft.Xs[0] - 300f);
    }

    [Fact]
    public void A_half_pushed_stick_moves_the_finger_half_as_fast()
    {
        var half = Steer(s => { s.PlugPad(true); s.PadStick(0.5f); }, s => s.PadStick(0f));

        float full = ArrowRight.Xs[^1] - ArrowRight.Xs[0];
        // Compares distance travelled, not positions, and to two decimals because rounding can add
        // up over the frames.
        Assert.Equal(full * 0.5f, half.Xs[^1] - half.Xs[0], 2);
        // Half speed changes only the distance: the start position and the number of drags stay
        // the same.
        Assert.Equal(ArrowRight.Calls, half.Calls);
    }

    [Fact]
    public void A_rebound_key_takes_the_place_of_the_arrow_and_a_key_never_steers_both_ways()
    {
        var arrow = Steer(s => s.KeyDown(Key.Right), s => s.KeyUp(Key.Right), new() { ["key_steer_right"] = "L" });
        // Not even a "down" may be reported, so the default key is really unbound.
        Assert.Empty(arrow.Calls);

        // A bad binding keeps the defaults, with a warning.
        var clash = Steer(s => s.KeyDown(Key.Right), s => s.KeyUp(Key.Right), new() { ["key_steer_right"] = "Left", ["key_steer_left"] = "Left" });
        // Neither setting names the right arrow, so matching the baseline shows that the default
        // binding is back.
        Assert.Equal(ArrowRight.Xs, clash.Xs);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.15f)]
    [InlineData(-0.2f)]
    public void A_stick_at_rest_or_inside_its_dead_zone_does_not_steer(float raw)
    {
        // The raw reading is shaped before it is scripted, so the handler sees 0 for each of these
        // values, including -0.2 at the very edge.
        var resting = Steer(s => { s.PlugPad(true); s.PadStick(PadStick.Shape(raw)); }, s => s.PadStick(0f));
        Assert.Empty(resting.Calls);
    }

    [Theory]
    [InlineData(0.2f, 0f)]
    [InlineData(0.6f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(-1.4f, -1f)]
    [InlineData(float.NaN, 0f)]
    public void The_stick_reading_loses_its_dead_zone_and_keeps_the_full_range(float raw, float shaped)
    {
        // The expected values fit a dead zone of 0.2 with the rest stretched to full range: (0.6 -
        // 0.2) / 0.8 = 0.5. Beyond ±1 the result stops at ±1, and NaN reads as 0.
        Assert.Equal(shaped, PadStick.Shape(raw), 4);
    }
}
