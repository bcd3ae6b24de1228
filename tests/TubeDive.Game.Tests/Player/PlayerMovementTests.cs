/*
 * Checks how the character moves: walking, steering within the road, tilting, the run-up and the
 * jump. Tests reach the movement in three ways: through the controller's state, through a scripted
 * finger whose pixels become world units, or by setting flags and calling the input slots
 * directly. Where the controller would overwrite those flags, the test first puts it in the
 * Obstacle state. Frames last 1/60 s and physics steps 0.02 s, so finger input is mostly timed in
 * frames and distances in steps. LeanUnderDrag and Tilt serve the tilt tests.
 */
using System.Numerics;
using TubeDive.Engine.Diagnostics;
using TubeDive.Game.Content;
using TubeDive.Game.Player;

namespace TubeDive.Game.Tests.Player;

public sealed class PlayerMovementTests
{
    // 1080 pixels of screen are worldSpaceMax (10) world units.
    private const float PixelsPerUnit = 108f;

    [Fact]
    public void Walking_advances_twelve_units_per_second_of_physics_steps()
    {
        using var level = new PlayerScene();
        level.Controller.SetPlayerState(PlayerState.Walking);

        // The controller applies the state in the frame's update, after that frame's physics step.
        level.Steps(1);
        float z0 = level.Player.Position.Z;
        // Fifty steps of 0.02 s make one second, so the distance equals the speed.
        level.Steps(50);

        Assert.Equal(0f, z0);
        Assert.Equal(12f, level.Player.Position.Z, 3);
        Assert.Equal(12f, level.Movement.Speed);
        Assert.True(level.Input.IsStarting);
    }

    [Fact]
    public void Before_any_road_is_found_steering_holds_the_character_at_the_middle()
    {
        using var level = new PlayerScene();
        // Placed off the middle so that being held at it is visible as a move from 2 to 0.
        level.Player.Position = new Vector3(2f, 0f, 0f);
        level.Controller.SetPlayerState(PlayerState.Walking);

        level.Steps(2);

        Assert.Equal(0f, level.Player.Position.X);
        // No drag has measured a road yet, so the allowed range is 0 on either side of x = 0.
        Assert.Equal(0f, level.Movement.ClampRoadX);
    }

    [Theory]
    [InlineData(1.5f, 1.5f)]
    [InlineData(-3f, -3f)]
    [InlineData(7f, 4f)]
    [InlineData(-7f, -4f)]
    public void Steering_follows_the_fingers_travel_inside_the_road(float fingerTravel, float expectedX)
    {
        using var level = new PlayerScene();
        level.Controller.SetPlayerState(PlayerState.Walking);
        // The walking state opens the input gate during this frame; a press sent earlier would be
        // ignored.
        level.Frames(1);

        level.Game.Backend.Script.PointerDown(PlayerScene.Screen(400f));
        // After two frames, about 0.033 s, the 0.03 s hold is over and the next move counts as
        // travel from this press.
        level.Frames(2);
        level.Game.Backend.Script.PointerMove(PlayerScene.Screen(400f + (fingerTravel * PixelsPerUnit)));
        level.Frames(30);

        // TargetX keeps the finger's full travel and only the position is limited: 7 units are 756
        // pixels, which gives a target of 7 but an x of 4.
        Assert.Equal(fingerTravel, level.Movement.TargetX, 3);
        Assert.Equal(expectedX, level.Player.Position.X, 3);
        Assert.Equal(4f, level.Movement.ClampRoadX);
        bool rightClampLogged = level.Game.LogCapture.Contains(LogLevel.Info, "clamp x: 4");
        // The message belongs to the right edge, so only the row with travel 7 expects it; being
        // held at -4 must not log it.
        Assert.Equal(expectedX == 4f, rightClampLogged);
    }

    [Fact]
    public void The_bounds_come_from_the_piece_under_the_character_at_the_last_drag()
    {
        // A wide piece, then a narrow one 5 wide whose middle is at x = 1: there x stays within 1 ± 2.
        using var level = new PlayerScene(road: new[] { (0f, 9f, -10f, 14f), (1f, 5f, 4f, 300f) });
        // At 12 units per second the frames up to the first checks cover less than 3 units, so
        // those checks still see the wide piece.
        level.Controller.SetPlayerState(PlayerState.Walking);
        level.Frames(1);
        level.Game.Backend.Script.PointerDown(PlayerScene.Screen(540f));
        level.Frames(2);
        level.Game.Backend.Script.PointerMove(PlayerScene.Screen(540f + (3.5f * PixelsPerUnit)));
        level.Frames(10);
        Assert.Equal(0f, level.Movement.RoadPoint.X);
        Assert.Equal(3.5f, level.Player.Position.X, 1);

        Assert.True(level.Game.Host.RunUntil(() => level.Player.Position.Z > 5f, 2f));
        // The held finger goes on delivering drags without a new scripted move, and one of them
        // measures the narrow piece.
        level.Frames(2);
        Assert.Equal(2f, level.Movement.ClampRoadX);
        Assert.Equal(1f, level.Movement.RoadPoint.X);
        // The target is still 3.5, but the piece allows 1 + 2 = 3 at most.
        Assert.Equal(3f, level.Player.Position.X);

        level.Game.Backend.Script.PointerMove(PlayerScene.Screen(540f - (6f * PixelsPerUnit)));
        level.Frames(20);
        // A travel of -6 runs into the other edge, 1 - 2 = -1, so the limits lie around the
        // piece's middle and not around x = 0.
        Assert.Equal(-1f, level.Player.Position.X);
    }

    [Fact]
    public void Drags_in_the_first_hundredths_after_touch_down_move_nothing()
    {
        using var level = new PlayerScene();
        // Off the middle, so that a target of 1 later on can be told from a target that was never
        // set.
        level.Player.Position = new Vector3(1f, 0f, 0f);

        // The press frame delivers a down and a drag; 1/60 s is still inside the hold.
        level.Game.Backend.Script.PointerDown(PlayerScene.Screen(900f));
        level.Input.IsStarting = true;
        level.Frames(1);
        Assert.Equal(0f, level.Movement.TargetX);
        // Target and limit are both untouched although the touch itself is noted: the drag was
        // dropped before it looked for the road.
        Assert.Equal(0f, level.Movement.ClampRoadX);
        Assert.True(level.Movement.IsTouchScreen);

        // The second drag is past 0.03 s: the anchor keeps the character's x at touch-down.
        level.Frames(1);
        Assert.Equal(1f, level.Movement.TargetX, 4);
        Assert.Equal(4f, level.Movement.ClampRoadX);
        Assert.True(level.Movement.CanHorizontalMove);
    }

    [Fact]
    public void Lifting_the_finger_freezes_X_and_nothing_clamps_until_the_next_accepted_drag()
    {
        using var level = new PlayerScene();
        level.Controller.SetPlayerState(PlayerState.Walking);
        level.Frames(1);
        level.Game.Backend.Script.PointerDown(PlayerScene.Screen(540f));
        level.Frames(2);
        level.Game.Backend.Script.PointerMove(PlayerScene.Screen(540f + (2f * PixelsPerUnit)));
        // Four frames are too few to reach the target of 2, so the finger lifts while the
        // character is still sliding and the slide must stop short.
        level.Frames(4);
        level.Game.Backend.Script.PointerUp();
        level.Frames(1);
        float x = level.Player.Position.X;
        Assert.InRange(x, 0.5f, 2f);
        Assert.False(level.Movement.CanHorizontalMove);
        Assert.Equal(Vector3.Zero, level.Movement.TouchPoint);

        level.Frames(20);
        Assert.Equal(x, level.Player.Position.X);

        // Pushed off the road by something else, the character stays there.
        level.Player.Position = new Vector3(9f, 0f, level.Player.Position.Z);
        // x = 9 is far beyond the limit of 4. Limits are applied with accepted drags, so with no
        // finger down nothing pulls the character back.
        level.Frames(20);
        Assert.Equal(9f, level.Player.Position.X);
    }

    [Theory]
    [InlineData(0.005f, false, false, 0f)]
    [InlineData(-0.005f, false, false, 0f)]
    [InlineData(0.01f, false, false, 0f)]
    [InlineData(0.02f, true, false, 0.16f)]
    [InlineData(-0.5f, false, true, -4f)]
    public void Drag_direction_ignores_steps_of_a_hundredth_or_less(float step, bool right, bool left, float xOffset)
    {
        using var level = new PlayerScene();
        // Calling the slots directly bypasses the pointer and the gate, which lets the test choose
        // the world step exactly.
        var down = level.Input.onDownOutput!;
        var drag = level.Input.onDragOutput!;
        var start = new Vector3(0.3f, 1f, 5f);
        down(start, new Vector3(540f, 600f, 10f));
        drag(start, new Vector3(540f, 600f, 10f));
        // The two drags at the start point carry no movement, so the next one alone brings the
        // step under test.
        drag(start, new Vector3(540f, 600f, 10f));

        // The screen point is the same in each call; the direction must come from the world point,
        // the first argument.
        drag(start + new Vector3(step, 0f, 0f), new Vector3(540f, 600f, 10f));

        Assert.Equal(right, level.Movement.IsMoveRight);
        Assert.Equal(left, level.Movement.IsMoveLeft);
        // The offset is eight times an accepted step: 0.02 gives 0.16 and -0.5 gives -4. A step of
        // exactly 0.01 still counts as standing still.
        Assert.Equal(xOffset, level.Movement.XOffset, 4);
    }

    [Theory]
    [InlineData(SpeedType.None, 0f)]
    [InlineData(SpeedType.Walking, 12f)]
    [InlineData(SpeedType.Running, 20f)]
    [InlineData(SpeedType.Jump, 6f)]
    [InlineData((SpeedType)42, 0f)]
    public void SetSpeed_picks_the_speed_of_the_kind(SpeedType type, float expected)
    {
        using var level = new PlayerScene();
        // 99 is none of the expected speeds, so the rows expecting 0 show that None and an unknown
        // kind really write 0 instead of leaving the old speed.
        level.Movement.Speed = 99f;

        level.Movement.SetSpeed(type);

        Assert.Equal(expected, level.Movement.Speed);
    }

    [Fact]
    public void With_both_motions_on_the_character_advances_twice_per_step()
    {
        using var level = new PlayerScene();

        // A state in which the controller leaves the movement alone.
        level.Controller.SetPlayerState(PlayerState.Obstacle);
        level.Movement.IsMoving = true;
        level.Movement.IsMovingForward = true;
        level.Movement.Speed = 10f;

        level.Steps(5);

        // Each flag adds its own 10 × 0.02 = 0.2 per step, so five steps with both give 2 units,
        // not 1.
        Assert.Equal(2f, level.Player.Position.Z, 4);
    }

    [Fact]
    public void The_autopilot_draws_the_character_back_to_the_middle()
    {
        using var level = new PlayerScene();
        level.Player.Position = new Vector3(3f, 0f, 0f);
        level.Movement.IsMovingForward = true;
        level.Movement.Speed = 20f;

        level.Steps(10);
        float early = level.Player.Position.X;
        level.Steps(150);

        // After 0.2 s the character must be under way but not yet there, which rules out a jump
        // straight to the middle.
        Assert.InRange(early, 0.1f, 2.9f);
        Assert.Equal(0f, level.Player.Position.X, 2);
        // The way forward is not slowed by the sideways pull: 160 steps at 20 units per second are
        // 64 units.
        Assert.Equal(20f * 160 * 0.02f, level.Player.Position.Z, 2);
    }

    [Fact]
    public void Tilt_control_tilts_with_the_drag_within_its_limit_and_unwinds_after_release()
    {
        using var level = new PlayerScene();
        level.Controller.SetPlayerState(PlayerState.Obstacle);
        level.Movement.IsMoving = true;
        level.Movement.IsRotateMovementControl = true;
        level.Input.IsStarting = true;

        level.Game.Backend.Script.PointerDown(PlayerScene.Screen(540f));
        // The finger rests until the hold after touch-down is over, so the moves in the loop are
        // accepted from the start.
        level.Frames(3);
        var maxTilt = 0f;
        for (int i = 0; i < 20; i++)
        {
            level.Game.Backend.Script.PointerMove(PlayerScene.Screen(540f + (i * 60f)));
            level.Steps(1);
            maxTilt = MathF.Max(maxTilt, MathF.Abs(Tilt(level)));
        }

        // The lower bound proves that a real lean took place; the upper one is the 15-degree limit
        // with a little room for rounding.
        Assert.InRange(maxTilt, 5f, 15.001f);

        // A finger held still keeps the tilt.
        float held = Tilt(level);
        level.Steps(5);
        Assert.Equal(held, Tilt(level), 3);

        // Released: each step takes the fraction 30 × 0.02 of the way back to upright.
        level.Game.Backend.Script.PointerUp();
        level.Steps(1);
        float first = Tilt(level);
        level.Steps(1);
        // Taking off 0.6 of the tilt leaves 0.4 of it: 10 degrees would become 4, then 1.6.
        Assert.Equal(first * 0.4f, Tilt(level), 2);
        level.Steps(30);
        Assert.Equal(0f, Tilt(level), 2);

        // Sideways position never moved while tilting.
        Assert.Equal(0f, level.Player.Position.X);
    }

    /// <summary>
    /// The lean was tuned when the level camera had a 60-degree lens. The same finger movement
    /// must lean the body as far through the level's narrower lens: before the drag steps were
    /// scaled, the narrow lens saw about 0.45 of each step, so a slow drag fell under the
    /// direction threshold and did not lean at all, and a quicker one leaned about half as far.
    /// </summary>
    [Theory]
    [InlineData(3f, 20)]
    [InlineData(6f, 20)]
    [InlineData(40f, 1)]
    public void Tilt_control_leans_as_far_through_the_level_lens_as_through_the_old_wide_lens(float pixelsPerFrame, int frames)
    {
        float[] old = LeanUnderDrag(60f, pixelsPerFrame, frames);
        float[] now = LeanUnderDrag(CameraRig.FieldOfView, pixelsPerFrame, frames);

        // Without a clear lean in the reference run, two runs that both stayed upright would agree
        // and prove nothing.
        Assert.True(MathF.Abs(old[^1]) > 3f, $"the reference drag leans only {old[^1]:0.00} degrees");
        // Compared at each step, since two runs could end at the same angle and still lean at
        // different rates.
        for (int i = 0; i < old.Length; i++)
        {
            Assert.True(MathF.Abs(old[i] - now[i]) < 0.05f, $"step {i}: {now[i]:0.000} degrees through the level lens, {old[i]:0.000} through the old one");
        }
    }

    [Fact]
    public void The_jump_rises_fades_sinks_and_loads_the_dive_once()
    {
        using var level = new PlayerScene();
        level.Movement.Jump();
        level.Frames(1);
        // A second call during the jump must change nothing; the single logged error at the end of
        // the test shows that it started no second fade.
        level.Movement.Jump();

        // The top of the jump is at 5; the bound sits just below it so that rounding cannot make
        // the wait miss it.
        Assert.True(level.Game.Host.RunUntil(() => level.Player.Position.Y >= 4.999f, 1.2f));
        Assert.True(level.Movement.IsJumping);
        level.Frames(30);
        // Half a second later the character must be on its way down.
        Assert.InRange(level.Player.Position.Y, -6f, 4.9f);

        Assert.True(level.Game.Host.RunUntil(() => level.Game.Host.SceneManager.ActiveScene.Name == "EOL2", 1.5f));
        // This scene has no fade image, so each request for a fade logs this error, and counting
        // the errors counts the jumps that got that far.
        Assert.Equal(1, level.Game.LogCapture.Count(LogLevel.Error, "No Instance of type FadeImageController is found"));
    }

    [Fact]
    public void Leaving_the_level_empties_the_input_slots()
    {
        using var level = new PlayerScene();
        Assert.NotNull(level.Input.onDragOutput);
        var input = level.Input;

        level.Game.Host.SceneManager.LoadScene("EOL2");
        // The load is given two frames to replace the scene; the slots have to be empty after that
        // so the handler no longer holds the level's callbacks.
        level.Frames(2);

        Assert.Null(input.onDownOutput);
        Assert.Null(input.onDragOutput);
        Assert.Null(input.onUpOutput);
    }

    /// <summary>The tilt after each frame of a drag of <paramref name="pixelsPerFrame"/> to the right, seen through a lens of <paramref name="fieldOfView"/> degrees.</summary>
    private static float[] LeanUnderDrag(float fieldOfView, float pixelsPerFrame, int frames)
    {
        using var level = new PlayerScene();
        // The lens is changed before the press, so the whole drag is seen through the same one.
        level.Camera.FieldOfView = fieldOfView;
        level.Controller.SetPlayerState(PlayerState.Obstacle);
        level.Movement.IsMoving = true;
        level.Movement.IsRotateMovementControl = true;
        level.Input.IsStarting = true;
        level.Game.Backend.Script.PointerDown(PlayerScene.Screen(540f));
        // The finger rests for three steps, 0.06 s, to outlast the hold; otherwise the first moves
        // would be dropped.
        level.Steps(3);

        // One step more than the drag: the lean of a frame's drag shows in the next physics step.
        var tilts = new float[frames + 1];
        for (int i = 0; i <= frames; i++)
        {
            // The finger stops on the last entry: with 3 pixels and 20 frames, x goes from 543 to
            // 600 at i = 19 and stays at 600 for i = 20.
            float x = 540f + (Math.Min(i + 1, frames) * pixelsPerFrame);
            level.Game.Backend.Script.PointerMove(PlayerScene.Screen(x));
            level.Steps(1);
            tilts[i] = Tilt(level);
        }

        return tilts;
    }

    private static float Tilt(PlayerScene level)
    {
        float z = level.Player.LocalEulerAngles.Z;
        // Euler angles read back here may lie between 0 and 360, so a lean to the other side
        // appears as a large angle: 350 becomes -10, and tilts can be compared by size.
        return z > 180f ? z - 360f : z;
    }
}
