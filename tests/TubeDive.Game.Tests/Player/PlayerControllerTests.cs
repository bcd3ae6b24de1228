/*
 * Drives the player through scripted road scenes and checks what a state change or a mark on the
 * road does to speed, input gate, animation, skin, camera and scene. A test builds its own
 * PlayerScene, placing just the marks it needs, calls the controller, lets time pass with Steps,
 * Frames or RunUntil, and then reads the components. Steps counts physics steps of 0.02 s, so a
 * distance is speed × steps × 0.02. Walking begins to move the body one step after the state is
 * set, which is why several tests spend a step before they measure.
 */
using System.Numerics;
using TubeDive.Engine.Physics;
using TubeDive.Engine.Scenes;
using TubeDive.Game.Core;
using TubeDive.Game.Player;

namespace TubeDive.Game.Tests.Player;

public sealed class PlayerControllerTests
{
    [Fact]
    public void At_StartEOL1_the_walk_runs_on_at_run_speed_with_the_input_gate_closed()
    {
        using var level = new PlayerScene(startEol1Z: 6f);
        level.Controller.SetPlayerState(PlayerState.Walking_With_PlasticTubes);
        level.Steps(2);
        Assert.True(level.Input.IsStarting);
        Assert.True(level.Movement.IsMoving);
        Assert.Equal(12f, level.Movement.Speed);

        // Steer to the side so the run-up has something to undo.
        level.Game.Backend.Script.PointerDown(PlayerScene.Screen(540f));
        // Two frames let the short hold after touch-down run out; a drag inside it would not
        // steer.
        level.Frames(2);
        level.Game.Backend.Script.PointerMove(PlayerScene.Screen(540f + 300f));
        // The mark at 6 is about half a second away at 12 units per second, so the two-second
        // limit ends the wait only if the run-up never starts.
        Assert.True(level.Game.Host.RunUntil(() => level.Movement.IsMovingForward, 2f));
        // The 300 pixels are about 2.8 units at 108 pixels per unit, so the character is well off
        // the middle when this is read, as the check for more than 1 below requires.
        float sideX = level.Player.Position.X;
        level.Frames(1);

        Assert.False(level.Input.IsStarting);
        Assert.False(level.Movement.IsMoving);
        Assert.Equal(20f, level.Movement.Speed);
        Assert.False(level.Label.ActiveSelf);
        Assert.Equal(PlayerState.Walking_With_PlasticTubes, level.Controller.State);

        // A closed gate: the finger no longer steers, the autopilot takes the character to the middle.
        level.Game.Backend.Script.PointerMove(PlayerScene.Screen(1000f));
        float z = level.Player.Position.Z;
        level.Steps(200);
        Assert.True(sideX > 1f);
        // With an open gate the finger at 1000 would ask for (1000 - 540) / 108, about 4.3 units
        // to the right; ending at 0 shows that the drag was ignored.
        Assert.Equal(0f, level.Player.Position.X, 2);
        // 200 steps of 0.02 s at 20 units per second add 80 units.
        Assert.Equal(z + (20f * 200 * 0.02f), level.Player.Position.Z, 1);

        // The camera has taken its run-up view.
        Assert.Equal(CameraFollow.LadderPosition, level.Camera.Transform.LocalPosition);
    }

    [Fact]
    public void Idle_stops_the_walk_but_keeps_the_gate_and_speed_and_walking_again_resumes()
    {
        using var level = new PlayerScene();
        level.Controller.SetPlayerState(PlayerState.Walking);
        level.Steps(3);

        level.Controller.SetPlayerState(PlayerState.Idle);
        // This step lets Idle take hold before the resting place is read; the ten steps after it
        // must then add nothing at all.
        level.Steps(1);
        float z = level.Player.Position.Z;
        level.Steps(10);

        Assert.Equal(z, level.Player.Position.Z);
        Assert.False(level.Movement.IsMoving);
        Assert.True(level.Input.IsStarting);
        Assert.Equal(12f, level.Movement.Speed);

        level.Controller.SetPlayerState(PlayerState.Walking_With_BambooTubes);
        // The first step after the change still leaves the body in place, so the distance below
        // counts only the next ten: 12 × 10 × 0.02 = 2.4 units.
        level.Steps(1);
        level.Steps(10);
        Assert.Equal(z + (12f * 10 * 0.02f), level.Player.Position.Z, 3);
    }

    [Fact]
    public void Before_the_level_begins_the_finger_does_nothing()
    {
        using var level = new PlayerScene();
        level.Game.Backend.Script.PointerDown(PlayerScene.Screen(100f));
        level.Frames(3);
        level.Game.Backend.Script.PointerMove(PlayerScene.Screen(1000f));
        level.Steps(20);

        Assert.Equal(Vector3.Zero, level.Player.Position);
        // The flag shows that even the press was held back by the gate, not merely the drag after
        // it.
        Assert.False(level.Movement.IsTouchScreen);
    }

    [Theory]
    [InlineData(PlayerState.Idle, "Idle")]
    [InlineData(PlayerState.Walking, "Walking")]
    [InlineData(PlayerState.Walking_With_BambooTubes, "Walking_With_BambooTubes")]
    [InlineData(PlayerState.Walking_With_PlasticTubes, "Walking_With_PlasticTubes")]
    [InlineData(PlayerState.Jump_Normal, "Jump_Normal")]
    [InlineData(PlayerState.Jump_Lock_Hand, "Jump_Lock_Hand")]
    [InlineData(PlayerState.Dead, "Dead")]
    [InlineData(PlayerState.Obstacle, "Walking")]
    [InlineData((PlayerState)99, "Walking")]
    public void Each_state_plays_the_animation_of_the_same_name(PlayerState state, string animation)
    {
        using var level = new PlayerScene();
        // Starting from Walking gives the last two rows their meaning: Obstacle and the undefined
        // value 99 have no animation, so the one already playing must stay.
        level.Controller.SetPlayerState(PlayerState.Walking);
        level.Frames(1);
        Assert.Equal("Walking", level.Animator.CurrentStateName);

        level.Controller.SetPlayerState(state);
        level.Frames(1);

        Assert.Equal(animation, level.Animator.CurrentStateName);
        // The state is recorded as given even when it has no animation to play.
        Assert.Equal(state, level.Controller.State);
    }

    [Fact]
    public void A_state_without_a_configured_animation_sets_no_trigger()
    {
        using var level = new PlayerScene(configureAllAnimations: false);
        level.Controller.SetPlayerState(PlayerState.Walking);
        level.Frames(1);

        level.Controller.SetPlayerState(PlayerState.Walking_With_BambooTubes);
        level.Frames(3);

        Assert.Equal("Walking", level.Animator.CurrentStateName);
        // Walking with tubes still moves the character, so a missing animation must not cut the
        // state change short.
        Assert.True(level.Movement.IsMoving);
    }

    [Theory]
    [InlineData(PlayerState.Walking_With_PlasticTubes, 1)]
    [InlineData(PlayerState.Walking_With_BambooTubes, 2)]
    [InlineData(PlayerState.Walking, 0)]
    [InlineData(PlayerState.Idle, 0)]
    public void Setting_a_walking_state_shows_the_skin_of_the_tube_kind(PlayerState state, int variant)
    {
        using var level = new PlayerScene();
        // Bamboo tubes come first so that variant 2 is already showing; the rows expecting 0 then
        // pass only if the later state puts the plain look back.
        level.Controller.SetPlayerState(PlayerState.Walking_With_BambooTubes);
        level.Controller.SetPlayerState(state);

        var shown = level.Models[level.Skins.SelectedSkinIndex];
        // Exactly one of the three variants may show. No frame runs in between, so the look has to
        // change within the SetPlayerState call.
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(i == variant, shown[i].ActiveSelf);
        }
    }

    [Theory]
    [InlineData(PlayerState.Walking_With_PlasticTubes, PlayerState.Jump_Normal, 1)]
    [InlineData(PlayerState.Walking_With_BambooTubes, PlayerState.Jump_Lock_Hand, 2)]
    public void At_EndEOL1_a_character_with_tubes_jumps_keeping_its_look(PlayerState carrying, PlayerState after, int variant)
    {
        using var level = new PlayerScene(endEol1Z: 3f);
        level.Controller.SetPlayerState(carrying);

        // Waiting until 3.5 puts the character past the mark at 3, so the jump must have been
        // decided by then.
        Assert.True(level.Game.Host.RunUntil(() => level.Player.Position.Z > 3.5f, 2f));
        level.Frames(1);

        Assert.Equal(after, level.Controller.State);
        var shown = level.Models[level.Skins.SelectedSkinIndex];
        // The jump states name no tube kind themselves; the variant chosen while walking has to
        // survive the change to them.
        Assert.True(shown[variant].ActiveSelf);
        // Both rows change state, so this asks for IsJumping to be true in each.
        Assert.Equal(after != carrying, level.Movement.IsJumping);
    }

    [Fact]
    public void At_EndEOL1_a_character_without_tubes_loses_the_level_instead_of_running_on_for_ever()
    {
        using var level = new PlayerScene(endEol1Z: 3f);
        level.Controller.SetPlayerState(PlayerState.Walking);

        Assert.True(level.Game.Host.RunUntil(() => level.Controller.State == PlayerState.Dead, 2f));
        float stoppedAt = level.Player.Position.Z;
        // Sixty frames are one second, in which a character still walking would go 12 units
        // further.
        level.Frames(60);

        // The range leaves one unit on either side of the mark at 3, because the mark is met on
        // contact and not exactly at its centre.
        Assert.InRange(stoppedAt, 2f, 4f);
        Assert.False(level.Movement.IsJumping);
        Assert.Equal(stoppedAt, level.Player.Position.Z, 2);
        Assert.True(level.Game.LogCapture.Contains(TubeDive.Engine.Diagnostics.LogLevel.Info, "Reached the jump without tubes: the level is lost"));
    }

    [Fact]
    public void A_full_end_of_road_runs_up_jumps_and_loads_the_dive()
    {
        // The marks lie in the order a run meets them: the run-up starts at 2, the bonus comes at
        // 8 and the jump at 14.
        using var level = new PlayerScene(startEol1Z: 2f, addTubesZ: 8f, endEol1Z: 14f);
        int pushes = 0;
        EventDispatcher.Register(EventId.AddTubesAtEndEOL1, _ => pushes++);
        level.Controller.SetPlayerState(PlayerState.Walking_With_BambooTubes);

        Assert.True(level.Game.Host.RunUntil(() => level.Controller.State == PlayerState.Jump_Lock_Hand, 3f));
        Assert.Equal(1, pushes);
        // Meeting the mark switches its object off.
        Assert.False(level.AddTubesTrigger!.ActiveSelf);
        level.Frames(1);
        Assert.False(level.Input.IsStarting);
        // 6 is the speed SetSpeed gives for SpeedType.Jump, replacing the 20 of the run-up.
        Assert.Equal(6f, level.Movement.Speed);
        Assert.True(level.Movement.IsMoving);
        Assert.True(level.Movement.IsMovingForward);

        Assert.True(level.Game.Host.RunUntil(() => level.Game.Host.SceneManager.ActiveScene.Name == "EOL2", 2.5f));
        // Counted again after the scene change, so the jump and the load must not raise the bonus
        // event a second time.
        Assert.Equal(1, pushes);
    }

    [Fact]
    public void The_end_of_the_ladders_adds_its_bonus_once_even_when_its_mark_is_met_twice()
    {
        // A second mark just past the first stands for the same mark told twice.
        GameObject? second = null;
        using var level = new PlayerScene(startEol1Z: 2f, addTubesZ: 8f, endEol1Z: 14f, extra: scene =>
        {
            second = scene.CreateObject(PlayerController.AddTubesEOL1Tag);
            second.Tag = PlayerController.AddTubesEOL1Tag;
            // The box is 4 high around y = 2, so it reaches down to the road, and it lies 1.5 past
            // the first mark yet well before the jump at 14.
            second.Transform.Position = new Vector3(0f, 2f, 9.5f);
            var box = second.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            // The extra 4 units of width reach 2 beyond the road on each side, so the character
            // cannot pass beside the mark.
            box.Size = new Vector3(PlayerScene.RoadWidth + 4f, 4f, 1f);
        });
        int pushes = 0;
        EventDispatcher.Register(EventId.AddTubesAtEndEOL1, _ => pushes++);
        level.Controller.SetPlayerState(PlayerState.Walking_With_BambooTubes);

        Assert.True(level.Game.Host.RunUntil(() => level.Controller.State == PlayerState.Jump_Lock_Hand, 3f));
        // Both objects being off proves that both marks were met; without that, a count of one
        // could just mean the second was missed.
        Assert.False(level.AddTubesTrigger!.ActiveSelf);
        Assert.False(second!.ActiveSelf);
        Assert.Equal(1, pushes);
    }

    [Fact]
    public void The_side_view_comes_at_AddTubesEOL1()
    {
        using var level = new PlayerScene(addTubesZ: 2f);
        level.Controller.SetPlayerState(PlayerState.Walking);

        Assert.True(level.Game.Host.RunUntil(() => !level.AddTubesTrigger!.ActiveSelf, 2f));
        // The camera needs time to travel after the mark, and the exact position check below holds
        // only once that move is over.
        level.Game.Host.RunSeconds(1.1f);

        Assert.Equal(CameraFollow.EndEOL1Position, level.Camera.Transform.LocalPosition);
        var euler = level.Camera.Transform.LocalEulerAngles;
        Assert.Equal(10f, euler.X, 2);
        Assert.Equal(270f, euler.Y, 2);
    }

    [Fact]
    public void Dead_stops_every_motion()
    {
        using var level = new PlayerScene();
        level.Controller.SetPlayerState(PlayerState.Walking);
        level.Steps(3);
        // Set by hand so that both kinds of motion are on and Dead has to clear both flags.
        level.Movement.IsMovingForward = true;

        level.Controller.SetPlayerState(PlayerState.Dead);
        // Read with no step in between, unlike the Idle test: Dead must stop the body before the
        // next physics step.
        float z = level.Player.Position.Z;
        level.Steps(10);

        Assert.Equal(z, level.Player.Position.Z);
        Assert.False(level.Movement.IsMoving);
        Assert.False(level.Movement.IsMovingForward);
    }

    [Fact]
    public void DoStop_freezes_the_body_and_takes_the_controls_away()
    {
        using var level = new PlayerScene();
        level.Controller.DoStop();

        // No time passes after DoStop, so the freeze and both flags must be set within the call
        // itself.
        Assert.Equal(TubeDive.Engine.Physics.RigidbodyConstraints.FreezeAll, level.Controller.rigidbody!.Constraints);
        Assert.False(level.Movement.IsEnableControlling);
        Assert.False(level.Movement.IsMoving);
    }

    [Fact]
    public void Horizontal_control_slides_to_the_place_then_turns_upright_at_the_end()
    {
        using var level = new PlayerScene();
        level.Controller.DoStartHorizontal(new Vector3(2.5f, 0f, 40f));
        Assert.True(level.Movement.IsRotateMovementControl);
        level.Game.Host.RunSeconds(0.75f);
        // Only x is compared with the requested place; the slide must be finished within 0.75 s.
        Assert.Equal(2.5f, level.Player.Position.X, 4);

        // A lean of 12 degrees gives the ending something to undo.
        level.Player.LocalEulerAngles = new Vector3(0f, 0f, 12f);
        level.Controller.DoEndHorizontal();
        level.Game.Host.RunSeconds(0.25f);

        Assert.False(level.Movement.IsRotateMovementControl);
        // The comparison is exact, so the turn has to land on upright and not just come near it.
        Assert.Equal(Quaternion.Identity, level.Player.Rotation);
    }
}
