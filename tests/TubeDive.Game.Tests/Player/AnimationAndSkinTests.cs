/*
 * Checks the player's animation lookup and its skin switching inside a small PlayerScene. The
 * animation cases go from a state to a configured clip length or to an animator trigger. The skin
 * cases treat level.Models as one array of variants per model, whose shared parent is the object
 * shown or hidden as the model. Since the start picks a model by itself, cases that need a known
 * one call ChangeSkinIndex first.
 */
using TubeDive.Engine.Diagnostics;
using TubeDive.Game.Player;

namespace TubeDive.Game.Tests.Player;

public sealed class AnimationAndSkinTests
{
    [Fact]
    public void The_duration_is_the_length_of_the_clip_configured_for_the_state()
    {
        using var level = new PlayerScene();

        Assert.Equal(PlayerScene.DeadClipLength, level.Animation.GetAnimationDuration(AnimState.Dead));
        Assert.Equal(1, level.Game.LogCapture.Count(LogLevel.Info, "found"));
    }

    [Fact]
    public void An_unconfigured_state_or_a_clip_name_that_matches_nothing_lasts_zero_and_logs_nothing()
    {
        using var level = new PlayerScene(configureAllAnimations: false);
        // Dead keeps its entry in this reduced setup but now names a clip that does not exist,
        // while Walking_With_BambooTubes has no entry, so the two ways to miss are both covered.
        level.Animation.anims.Find(a => a.animState == AnimState.Dead)!.animName = "fall";

        Assert.Equal(0f, level.Animation.GetAnimationDuration(AnimState.Walking_With_BambooTubes));
        Assert.Equal(0f, level.Animation.GetAnimationDuration(AnimState.Dead));
        Assert.Equal(0, level.Game.LogCapture.Count(LogLevel.Info, "found"));

        level.Animation.SetAnimation(AnimState.Walking_With_BambooTubes);
        Assert.False(level.Animator.IsTriggerSet("Walking_With_BambooTubes"));
    }

    [Fact]
    public void The_current_state_duration_is_the_animators_current_clip_length()
    {
        using var level = new PlayerScene();
        level.Controller.SetPlayerState(PlayerState.Dead);
        // The animator needs a frame to enter the Dead state before its current clip is the one
        // being measured.
        level.Frames(1);

        Assert.Equal(PlayerScene.DeadClipLength, level.Animation.GetCurrentStateDuration());
    }

    [Theory]
    [InlineData(PlayerState.Idle, "Idle")]
    [InlineData(PlayerState.Walking_With_PlasticTubes, "Walking_With_PlasticTubes")]
    [InlineData(PlayerState.Dead, "Dead")]
    [InlineData(PlayerState.Jump_Normal, null)]
    [InlineData(PlayerState.Obstacle, null)]
    public void ChangeAnimation_goes_by_the_player_states_name(PlayerState stage, string? trigger)
    {
        using var level = new PlayerScene(configureAllAnimations: false);

        level.Animation.ChangeAnimation(stage);

        foreach (AnimState state in Enum.GetValues<AnimState>())
        {
            // Goes through all the states, so a wrong extra trigger fails too. With a null trigger
            // no name can match, and none may be set.
            Assert.Equal(state.ToString() == trigger, level.Animator.IsTriggerSet(state.ToString()));
        }
    }

    [Fact]
    public void The_start_picks_one_model_and_shows_only_it()
    {
        using var level = new PlayerScene(modelCount: 4);

        int picked = level.Skins.SelectedSkinIndex;
        for (int i = 0; i < 4; i++)
        {
            // The variant's parent is the model itself, so this reads whether the model is shown,
            // not which variant it wears.
            Assert.Equal(i == picked, level.Models[i][0].Transform.Parent!.GameObject.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void An_index_out_of_range_changes_nothing(int id)
    {
        using var level = new PlayerScene(modelCount: 2);
        // Selecting 1 first gives a known state. With two models, -1 lies just below the valid
        // indices and 2 just past them.
        level.Skins.ChangeSkinIndex(1);

        level.Skins.ChangeSkinIndex(id);

        Assert.Equal(1, level.Skins.SelectedSkinIndex);
        Assert.False(level.Models[0][0].Transform.Parent!.GameObject.ActiveSelf);
        Assert.True(level.Models[1][0].Transform.Parent!.GameObject.ActiveSelf);
    }

    [Fact]
    public void With_fewer_models_than_the_pick_the_pick_past_the_end_keeps_the_first()
    {
        // The pick draws from four models; with one, any draw but 0 falls past the end.
        for (int attempt = 0; attempt < 6; attempt++)
        {
            using var level = new PlayerScene(modelCount: 1);
            Assert.Equal(0, level.Skins.SelectedSkinIndex);
            Assert.True(level.Models[0][0].Transform.Parent!.GameObject.ActiveSelf);

            level.Skins.ChangeSkinToBamboo();
            // Variant 2 is the bamboo one; the plastic mask is variant 1, as the switch test below
            // shows.
            Assert.True(level.Models[0][2].ActiveSelf);
        }
    }

    [Fact]
    public void A_variant_switch_twice_leaves_the_same_single_variant()
    {
        using var level = new PlayerScene(modelCount: 2);
        level.Skins.ChangeSkinIndex(1);

        level.Skins.ChangeSkinToPlasticMask();
        level.Skins.ChangeSkinToPlasticMask();

        // ActiveSelf reads a variant's own flag whatever its parent's state, which is why the
        // hidden model 0 can still report three active variants below.
        Assert.Equal(new[] { false, true, false }, Array.ConvertAll(level.Models[1], v => v.ActiveSelf));

        // The other model's variants are not touched.
        Assert.Equal(new[] { true, true, true }, Array.ConvertAll(level.Models[0], v => v.ActiveSelf));
    }
}
