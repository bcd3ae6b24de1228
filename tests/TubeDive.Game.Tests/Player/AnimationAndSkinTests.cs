using TubeDive.Engine.Diagnostics;
using TubeDive.Game.Player;

namespace TubeDive.Game.Tests.Player;

public sealed class AnimationAndSkinTests
{
    [Fact]
    public void TheDurationIsTheLengthOfTheClipConfiguredForTheState()
    {
        using var level = new PlayerScene();

        Assert.Equal(PlayerScene.DeadClipLength, level.Animation.GetAnimationDuration(AnimState.Dead));
        Assert.Equal(1, level.Game.LogCapture.Count(LogLevel.Info, "found"));
    }

    [Fact]
    public void AnUnconfiguredStateOrAClipNameThatMatchesNothingLastsZeroAndLogsNothing()
    {
        using var level = new PlayerScene(configureAllAnimations: false);
        level.Animation.anims.Find(a => a.animState == AnimState.Dead)!.animName = "fall";

        Assert.Equal(0f, level.Animation.GetAnimationDuration(AnimState.Walking_With_BambooTubes));
        Assert.Equal(0f, level.Animation.GetAnimationDuration(AnimState.Dead));
        Assert.Equal(0, level.Game.LogCapture.Count(LogLevel.Info, "found"));

        level.Animation.SetAnimation(AnimState.Walking_With_BambooTubes);
        Assert.False(level.Animator.IsTriggerSet("Walking_With_BambooTubes"));
    }

    [Fact]
    public void TheCurrentStateDurationIsTheAnimatorsCurrentClipLength()
    {
        using var level = new PlayerScene();
        level.Controller.SetPlayerState(PlayerState.Dead);
        level.Frames(1);

        Assert.Equal(PlayerScene.DeadClipLength, level.Animation.GetCurrentStateDuration());
    }

    [Theory]
    [InlineData(PlayerState.Idle, "Idle")]
    [InlineData(PlayerState.Walking_With_PlasticTubes, "Walking_With_PlasticTubes")]
    [InlineData(PlayerState.Dead, "Dead")]
    [InlineData(PlayerState.Jump_Normal, null)]
    [InlineData(PlayerState.Obstacle, null)]
    public void ChangeAnimationGoesByThePlayerStatesName(PlayerState stage, string? trigger)
    {
        using var level = new PlayerScene(configureAllAnimations: false);

        level.Animation.ChangeAnimation(stage);

        foreach (AnimState state in Enum.GetValues<AnimState>())
        {
            Assert.Equal(state.ToString() == trigger, level.Animator.IsTriggerSet(state.ToString()));
        }
    }

    [Fact]
    public void TheStartPicksOneModelAndShowsOnlyIt()
    {
        using var level = new PlayerScene(modelCount: 4);

        int picked = level.Skins.SelectedSkinIndex;
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(i == picked, level.Models[i][0].Transform.Parent!.GameObject.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void AnIndexOutOfRangeChangesNothing(int id)
    {
        using var level = new PlayerScene(modelCount: 2);
        level.Skins.ChangeSkinIndex(1);

        level.Skins.ChangeSkinIndex(id);

        Assert.Equal(1, level.Skins.SelectedSkinIndex);
        Assert.False(level.Models[0][0].Transform.Parent!.GameObject.ActiveSelf);
        Assert.True(level.Models[1][0].Transform.Parent!.GameObject.ActiveSelf);
    }

    [Fact]
    public void WithFewerModelsThanThePickThePickPastTheEndKeepsTheFirst()
    {
        // The pick draws from four models; with one, any draw but 0 falls past the end.
        for (int attempt = 0; attempt < 6; attempt++)
        {
            using var level = new PlayerScene(modelCount: 1);
            Assert.Equal(0, level.Skins.SelectedSkinIndex);
            Assert.True(level.Models[0][0].Transform.Parent!.GameObject.ActiveSelf);

            level.Skins.ChangeSkinToBamboo();
            Assert.True(level.Models[0][2].ActiveSelf);
        }
    }

    [Fact]
    public void AVariantSwitchTwiceLeavesTheSameSingleVariant()
    {
        using var level = new PlayerScene(modelCount: 2);
        level.Skins.ChangeSkinIndex(1);

        level.Skins.ChangeSkinToPlasticMask();
        level.Skins.ChangeSkinToPlasticMask();

        Assert.Equal(new[] { false, true, false }, Array.ConvertAll(level.Models[1], v => v.ActiveSelf));

        // The other model's variants are not touched.
        Assert.Equal(new[] { true, true, true }, Array.ConvertAll(level.Models[0], v => v.ActiveSelf));
    }
}
