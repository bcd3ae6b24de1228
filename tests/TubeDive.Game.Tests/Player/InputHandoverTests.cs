using System.Globalization;
using TubeDive.Engine.Input;
using TubeDive.Game.Player;

namespace TubeDive.Game.Tests.Player;

/// <summary>
/// The arrow keys and the mouse steer the same character: whichever takes over starts a touch
/// of its own, so the character never inherits the other's anchor and never jumps.
/// </summary>
public sealed class InputHandoverTests
{
    // 1080 pixels of screen are worldSpaceMax (10) world units.
    private const float PixelsPerUnit = 108f;

    // A scripted drag moves the pointer as fast as a held arrow key moves its finger at 60 fps.
    private const float DragPixelsPerFrame = 0.6f * 1080f / 60f;

    /// <summary>
    /// Each sequence is a list of steps: <c>R+</c>/<c>R-</c>/<c>L+</c>/<c>L-</c> press or release
    /// an arrow key; <c>P400</c> puts the pointer down at x 400; <c>D12</c>/<c>D-12</c> drags it
    /// right or left for that many frames; <c>U</c> lifts it; <c>C100</c> clicks (down and up in
    /// one frame) at x 100; a bare number runs that many frames. <paramref name="touches"/> is
    /// how many touches the movement should have seen start.
    /// </summary>
    [Theory]
    [InlineData("R+ 20 C100 10", 3)]
    [InlineData("L+ 20 C1000 10", 3)]
    [InlineData("R+ 20 P100 6 U 10", 3)]
    [InlineData("R+ 20 P100 D-8 U 12", 3)]
    [InlineData("P540 D15 R+ D15 R- D15", 1)]
    [InlineData("P540 D15 U 4 L+ 12 L- 4 P300 D10", 3)]
    [InlineData("L+ 12 P700 D20 U 15", 3)]
    [InlineData("R+ 10 P540 R- D-20", 2)]
    [InlineData("P540 L+ D20 U 3 L- 3 R+ 15", 3)]
    [InlineData("R+ 15 L+ 5 L- 10", 2)]
    public void Keys_and_mouse_hand_over_without_a_jump(string sequence, int touches)
    {
        float steadyStep = SteadyKeyStep();
        using var level = new PlayerScene();
        var watch = new TouchWatch(level);
        level.Controller.SetPlayerState(PlayerState.Walking);
        level.Frames(1);

        var xs = Run(level, sequence);

        Assert.Equal(touches, watch.Downs);

        // No frame moves the character further than a steady steer does.
        float worst = 0f;
        for (int i = 1; i < xs.Count; i++)
        {
            worst = MathF.Max(worst, MathF.Abs(xs[i] - xs[i - 1]));
        }

        Assert.True(worst <= steadyStep + 1e-3f, $"a frame moved x by {worst}, a steady steer by at most {steadyStep}");

        // The goal is the character's x at the last touch-down plus that touch's travel since, and
        // the character follows it (inside the road) no further behind than a steady steer lags.
        float expectedTarget = watch.XAtDown + ((watch.LastDragScreenX - watch.DownScreenX) / PixelsPerUnit);
        Assert.Equal(expectedTarget, level.Movement.TargetX, 3);
        float edge = (PlayerScene.RoadWidth * 0.5f) - 0.5f;
        float goal = Math.Clamp(expectedTarget, -edge, edge);
        Assert.InRange(level.Player.Position.X, goal - 0.25f, goal + 0.25f);
    }

    /// <summary>The largest one-frame move of a steady arrow-key steer.</summary>
    private static float SteadyKeyStep()
    {
        using var level = new PlayerScene();
        level.Controller.SetPlayerState(PlayerState.Walking);
        level.Frames(1);
        var xs = Run(level, "R+ 30");
        float worst = 0f;
        for (int i = 1; i < xs.Count; i++)
        {
            worst = MathF.Max(worst, MathF.Abs(xs[i] - xs[i - 1]));
        }

        return worst;
    }

    private static List<float> Run(PlayerScene level, string sequence)
    {
        var script = level.Game.Backend.Script;
        var xs = new List<float> { level.Player.Position.X };
        float pointerX = 0f;

        void Frame()
        {
            level.Frames(1);
            xs.Add(level.Player.Position.X);
        }

        foreach (string step in sequence.Split(' '))
        {
            switch (step[0])
            {
                case 'R' or 'L':
                    var key = step[0] == 'R' ? Key.Right : Key.Left;
                    if (step[1] == '+')
                    {
                        script.KeyDown(key);
                    }
                    else
                    {
                        script.KeyUp(key);
                    }

                    break;
                case 'P':
                    pointerX = Number(step);
                    script.PointerDown(PlayerScene.Screen(pointerX));
                    Frame();
                    break;
                case 'D':
                    int frames = (int)Number(step);
                    for (int i = 0; i < Math.Abs(frames); i++)
                    {
                        pointerX += Math.Sign(frames) * DragPixelsPerFrame;
                        script.PointerMove(PlayerScene.Screen(pointerX));
                        Frame();
                    }

                    break;
                case 'U':
                    script.PointerUp();
                    Frame();
                    break;
                case 'C':
                    script.Click(PlayerScene.Screen(Number(step)));
                    Frame();
                    break;
                default:
                    for (int i = 0; i < (int)Number(step, 0); i++)
                    {
                        Frame();
                    }

                    break;
            }
        }

        return xs;
    }

    private static float Number(string step, int from = 1) =>
        float.Parse(step.AsSpan(from), NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>Listens beside the movement to what the input hands it.</summary>
    private sealed class TouchWatch
    {
        public TouchWatch(PlayerScene level)
        {
            var input = level.Input;
            var down = input.onDownOutput!;
            var drag = input.onDragOutput!;
            input.onDownOutput = (world, screen) =>
            {
                Downs++;
                XAtDown = level.Player.Position.X;
                DownScreenX = screen.X;
                LastDragScreenX = screen.X;
                down(world, screen);
            };
            input.onDragOutput = (world, screen) =>
            {
                LastDragScreenX = screen.X;
                drag(world, screen);
            };
        }

        public int Downs { get; private set; }

        public float XAtDown { get; private set; }

        public float DownScreenX { get; private set; }

        public float LastDragScreenX { get; private set; }
    }
}
