/*
 * Tests the CameraFollow rig and the CameraShake component by stepping a host and comparing
 * transforms with worked numbers. The rig cases use PlayerScene, where the rig starts 8 above and
 * 12 behind the player and carries the camera as a child. Following moves the rig, while the
 * ladder view, pitch and Z moves act on the camera's local transform, so the two are checked
 * separately. The shake cases build their own one-scene hosts, with or without a moving parent.
 */
using System.Numerics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using TubeDive.Game.Player;
using TubeDive.Game.Tests.Support;

namespace TubeDive.Game.Tests.Player;

public sealed class CameraTests
{
    [Fact]
    public void The_rig_takes_its_gap_and_camera_at_the_start_and_keeps_the_gap_along_the_road()
    {
        using var level = new PlayerScene();

        // The Z part is the player's position minus the rig's, 0 - (-12) = 12, whereas the Y part
        // is the rig's height above the player.
        Assert.Equal(new Vector3(0f, 8f, 12f), level.Rig.offset);
        Assert.Equal(8f, level.Rig.rootPosY);
        Assert.Same(level.Camera.Transform, level.Rig.mainCamTrans);
        Assert.Equal(10f, level.Rig.currentRosX);
        Assert.Equal(60, level.Game.Host.Time.TargetFrameRate);

        level.Controller.SetPlayerState(PlayerState.Walking);
        // Enough steps for the lag to level off. It grows until the rig's catch-up speed, 5 times
        // the lag, equals the player's 12 units per second, which happens at 2.4.
        level.Steps(300);

        // At 12 units per second and a rate of 5 per second the rig trails its gap by 12 / 5.
        float gap = level.Player.Position.Z - level.Rig.Transform.Position.Z;
        Assert.Equal(12f + 2.4f, gap, 1);
        Assert.Equal(8f, level.Rig.Transform.Position.Y, 3);
    }

    [Theory]
    [InlineData(3f, 2f, 0f)]
    [InlineData(-4.5f, -2f, 0f)]
    [InlineData(8f, 0f, 4f)]
    [InlineData(-20f, 0f, -4f)]
    public void Sideways_the_rig_stays_centred_until_the_character_strays_far(float playerX, float rigX, float expected)
    {
        using var level = new PlayerScene();
        level.Player.Position = new Vector3(playerX, 0f, 0f);
        // Starting the rig off centre shows that it is drawn back to 0 for a player at 3 or -4.5,
        // and does not merely stay where it was. For 8 and -20 it goes to its side limit of 4.
        level.Rig.Transform.Position = new Vector3(rigX, 8f, -12f);

        level.Steps(600);

        Assert.Equal(expected, level.Rig.Transform.Position.X, 2);
        Assert.InRange(level.Rig.Transform.Position.X, -4f, 4f);
    }

    [Theory]
    [InlineData(500f, 100f)]
    [InlineData(-500f, 0f)]
    [InlineData(4f, 12f)]
    public void The_rest_height_moves_the_rig_but_never_out_of_bounds(float raise, float expected)
    {
        using var level = new PlayerScene();

        // The argument is added to the rest height of 8: 4 gives 12, while 508 is held to 100 and
        // -492 to 0.
        level.Rig.SetRootY(raise);
        level.Steps(200);

        Assert.Equal(expected, level.Rig.Transform.Position.Y, 2);
    }

    [Fact]
    public void Unfollow_lasts_one_step()
    {
        using var level = new PlayerScene();
        level.Player.Position = new Vector3(0f, 0f, 30f);
        level.Rig.UnFollow();
        level.Steps(1);
        // The player is 30 ahead, so following would have moved the rig; the skipped step leaves
        // it at -12. The target stays assigned, which lets the next step follow again.
        Assert.Equal(-12f, level.Rig.Transform.Position.Z);
        Assert.NotNull(level.Rig.target);

        level.Steps(1);
        Assert.True(level.Rig.Transform.Position.Z > -12f);
    }

    [Fact]
    public void The_ladder_view_places_the_camera_in_one_second()
    {
        using var level = new PlayerScene();

        level.Rig.SetCameraOnLadder();
        level.Game.Host.RunSeconds(0.5f);
        Assert.NotEqual(CameraFollow.LadderPosition, level.Camera.Transform.LocalPosition);
        // The two waits add up to 1.05 s, just past the one-second move. The exact comparison then
        // requires the move to finish on the target itself, not near it.
        level.Game.Host.RunSeconds(0.55f);

        Assert.Equal(CameraFollow.LadderPosition, level.Camera.Transform.LocalPosition);
        Assert.Equal(10f, level.Camera.Transform.LocalEulerAngles.X, 2);
        Assert.Equal(0f, level.Camera.Transform.LocalEulerAngles.Y, 2);
    }

    [Theory]
    [InlineData(new[] { 15f, 15f }, 30f)]
    [InlineData(new[] { -4f, -20f }, 0f)]
    [InlineData(new[] { 5f, -2f }, 13f)]
    public void Pitch_changes_accumulate_within_zero_to_thirty(float[] changes, float expected)
    {
        using var level = new PlayerScene();

        foreach (float change in changes)
        {
            // No frame runs between the calls, so a second change must build on the pitch already
            // asked for, not on the angle the camera has reached. From 10, changes of 15 and 15
            // give 25 and then 40, held to 30; 5 and -2 give 13.
            level.Rig.RotateXRos(change, 0.1f);
        }

        level.Game.Host.RunSeconds(0.2f);
        // The stored pitch and the camera's real angle are both checked, since the first is known
        // at once and the second only after the 0.1 s turn.
        Assert.Equal(expected, level.Rig.currentRosX);
        Assert.Equal(expected, level.Camera.Transform.LocalEulerAngles.X, 2);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(0f, 12f, -34.5f, 1f)]
    [InlineData(1.5f, 12f, -34.5f, -2f)]
    public void The_Z_move_overshoots_ten_times_then_settles_from_where_the_camera_is(float x, float y, float z, float offset)
    {
        using var level = new PlayerScene();
        var start = new Vector3(x, y, z);
        level.Camera.Transform.LocalPosition = start;

        level.Rig.MoveZFromCurrentTo(offset, 0.5f);
        float furthest = 0f;
        for (int i = 0; i < 66; i++)
        {
            level.Frames(1);
            var p = level.Camera.Transform.LocalPosition;
            Assert.Equal(x, p.X, 4);
            Assert.Equal(y, p.Y, 4);
            // Tracks the largest distance from the start in either direction, so the same check
            // serves positive and negative offsets.
            furthest = MathF.Max(furthest, MathF.Abs(p.Z - z));
        }

        // The peak is the offset plus ten times it again: an offset of -2 swings 22 units away,
        // then the camera rests 2 units from its start, at -36.5 from -34.5.
        Assert.Equal(11f * MathF.Abs(offset), furthest, 3);
        Assert.Equal(start + new Vector3(0f, 0f, offset), level.Camera.Transform.LocalPosition);
    }

    [Fact]
    public void The_rig_can_turn_as_a_whole()
    {
        using var level = new PlayerScene();

        level.Rig.RotateTo(new Vector3(0f, 30f, 0f), 0.5f);
        level.Game.Host.RunSeconds(0.6f);

        Assert.Equal(30f, level.Rig.Transform.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void A_shake_jitters_within_its_radius_and_ends_at_the_saved_position()
    {
        // Assigned by the scene's build callback, so it can be used only once the host has loaded
        // the scene.
        CameraShake shake = null!;
        var scenes = new SceneBuildList(new SceneDefinition("Level", scene =>
        {
            var cam = scene.CreateObject("Camera");
            cam.Transform.Position = new Vector3(1f, 2f, 3f);
            cam.AddComponent<Camera>();
            shake = cam.AddComponent<CameraShake>();
        }));
        using var game = new GameTestHost(scenes);
        game.Step();
        Assert.Equal(0.1f, shake.shakeDuration);
        Assert.Equal(0.3f, shake.shakeAmount);

        shake.ShakeCamera();
        var start = new Vector3(1f, 2f, 3f);
        bool moved = false;
        // A shake of 0.1 s takes about 6 frames at 60 per second. The limit of 12 stops a shake
        // that never ends from hanging the test, and the IsShaking check below then fails it.
        for (int i = 0; i < 12 && shake.IsShaking; i++)
        {
            game.Step();
            float away = Vector3.Distance(start, shake.Transform.Position);
            Assert.InRange(away, 0f, 0.3001f);
            moved |= away > 0f;
        }

        // Without this, a shake that never displaced the camera would pass the range checks.
        Assert.True(moved);
        Assert.False(shake.IsShaking);
        Assert.Equal(start, shake.Transform.Position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_shake_under_a_moving_rig_ends_at_the_cameras_place_on_the_rig(bool shakeAgainMidway)
    {
        // A camera under a rig that travels on while it shakes, as it does along the road; a
        // second shake may start before the first ends (two hits close together).
        CameraShake shake = null!;
        Transform rig = null!;
        var local = new Vector3(0f, 12f, -34.5f);
        var scenes = new SceneBuildList(new SceneDefinition("Level", scene =>
        {
            rig = scene.CreateObject("Rig").Transform;
            var cam = scene.CreateObject("Camera", rig);
            cam.Transform.LocalPosition = local;
            cam.AddComponent<Camera>();
            shake = cam.AddComponent<CameraShake>();
        }));
        using var game = new GameTestHost(scenes);
        game.Step();

        shake.ShakeCamera(0.18f, 0.12f);
        bool moved = false;
        for (int i = 0; i < 30 && shake.IsShaking; i++)
        {
            // The rig moves on 0.2 each frame, so a world position saved when the shake began
            // would be wrong by its end. Only the local position stays a valid place to return to.
            rig.Position += new Vector3(0f, 0f, 0.2f);
            // Index 4 is the fifth frame, well inside the roughly 11 frames of a 0.18 s shake. The
            // camera may be displaced at that moment, and the second shake must not take that
            // displaced spot as its resting place.
            if (shakeAgainMidway && i == 4)
            {
                shake.ShakeCamera(0.18f, 0.12f);
            }

            game.Step();
            float away = Vector3.Distance(local, shake.Transform.LocalPosition);
            Assert.InRange(away, 0f, 0.1201f);
            moved |= away > 0f;
        }

        Assert.True(moved);
        Assert.False(shake.IsShaking);
        Assert.Equal(local, shake.Transform.LocalPosition);

        // The shake's own length and radius leave the fields for the other callers.
        Assert.Equal(0.1f, shake.shakeDuration);
        Assert.Equal(0.3f, shake.shakeAmount);
    }

    [Fact]
    public void A_shake_leaves_the_levels_own_random_numbers_as_they_were()
    {
        // Two hosts on the same seed, one shaking for a while: the level draws the same next numbers.
        float[] Draws(bool shaking)
        {
            CameraShake shake = null!;
            var scenes = new SceneBuildList(new SceneDefinition("Level", scene =>
            {
                var cam = scene.CreateObject("Camera");
                cam.AddComponent<Camera>();
                shake = cam.AddComponent<CameraShake>();
            }));
            using var game = new GameTestHost(scenes);
            game.Step();
            if (shaking)
            {
                shake.ShakeCamera(0.3f, 0.2f);
            }

            // Thirty frames outlast the 0.3 s shake, and both hosts run the same number, so the
            // shake is the only difference between them.
            game.Step(30);
            Assert.False(shake.IsShaking);
            // Three draws in a row are compared, so a shifted sequence is very unlikely to match
            // by chance.
            return new[] { game.Host.Random.Value, game.Host.Random.Value, game.Host.Random.Value };
        }

        Assert.Equal(Draws(shaking: false), Draws(shaking: true));
    }
}
