/*
 * Checks the burst shown when a tube breaks, first on a single copy of the effect and then through
 * the stack that pools such copies. A copy is either ready or busy: PlayFX makes it busy and shows
 * its two halves, and it becomes ready by itself when the burst is over. The stack test relies on
 * that flag, because only a ready copy may be used again.
 */
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using TubeDive.Game.Content;
using TubeDive.Game.Stack;
using TubeDive.Game.Tests.Support;

namespace TubeDive.Game.Tests.Stack;

public sealed class BrokenFXTests
{
    /// <summary>
    /// The scene is handed over while the first step loads it, so level is null until then and
    /// Instantiate has to come after Step.
    /// </summary>
    private static (GameTestHost Game, BrokenFX Fx) Start()
    {
        Scene? level = null;
        var game = new GameTestHost(new SceneBuildList(new SceneDefinition("Level", scene => level = scene)));
        game.Step();
        var copy = level!.Instantiate(EffectPrefabs.BrokenTube);
        return (game, copy.GetComponent<BrokenFX>()!);
    }

    /// <summary>
    /// Only BambooPipe has a colour of its own here; PlasticMask and None share the other one.
    /// </summary>
    [Theory]
    [InlineData(TubeType.BambooPipe, 0f, 1f, 0f)]
    [InlineData(TubeType.PlasticMask, 1f, 235f / 255f, 4f / 255f)]
    [InlineData(TubeType.None, 1f, 235f / 255f, 4f / 255f)]
    public void A_fresh_copy_plays_at_once_in_the_kinds_colour(TubeType type, float r, float g, float b)
    {
        var (game, fx) = Start();
        using var _ = game;

        Assert.True(fx.isFXReady);
        Assert.False(fx.piece1!.ActiveSelf);
        fx.PlayFX(type);

        Assert.False(fx.isFXReady);
        Assert.True(fx.particle!.IsPlaying);
        Assert.Equal(new Color(r, g, b, 1f), fx.particle.StartColor);
        Assert.True(fx.piece1.ActiveSelf);
        Assert.True(fx.piece2!.ActiveSelf);
    }

    [Fact]
    public void A_busy_copy_ignores_plays_and_is_ready_again_once_its_burst_is_over()
    {
        var (game, fx) = Start();
        using var _ = game;
        fx.PlayFX(TubeType.BambooPipe);
        game.Host.RunFrames(5, 0.02f);
        float cycle = fx.particle!.CycleTime;

        fx.PlayFX(TubeType.PlasticMask);

        Assert.Equal(BrokenFX.BambooColor, fx.particle.StartColor);
        // A restarted burst would set the cycle time back, so an equal value shows that the second
        // play did nothing at all.
        Assert.Equal(cycle, fx.particle.CycleTime);

        // The halves fly their three-point paths apart and away.
        game.Host.RunFrames(20, 0.02f);
        Assert.True(fx.piece1!.Transform.LocalPosition.Z < -5f);
        Assert.True(fx.piece1.Transform.LocalPosition.X < 0f);
        Assert.True(fx.piece2!.Transform.LocalPosition.X > 0f);

        // Brings the total to 125 frames of 0.02 s, or 2.5 s, by which time the burst must have
        // ended.
        game.Host.RunFrames(100, 0.02f);
        Assert.True(fx.isFXReady);
        Assert.False(fx.particle.IsPlaying);
        Assert.False(fx.piece1.ActiveSelf);
        Assert.False(fx.piece2.ActiveSelf);
    }

    [Fact]
    public void Every_loss_bursts_and_the_stack_reuses_copies_once_they_are_ready()
    {
        using var s = new StackScene();
        s.Grow(TubeType.BambooPipe, 6);

        // The second loss comes while the first copy is still busy, so the pool has to grow to
        // two.
        StackScene.Pickup(TubeType.PlasticMask);
        StackScene.Pickup(TubeType.PlasticMask);
        Assert.Equal(2, s.Stack.BrokenFXPool.Count);
        Assert.All(s.Stack.BrokenFXPool, fx => Assert.True(fx.particle!.IsPlaying));

        s.Seconds(2f);
        Assert.All(s.Stack.BrokenFXPool, fx => Assert.True(fx.isFXReady));
        // Read before the pickup, which takes this top tube off the stack; the burst must appear
        // where the tube was.
        var top = s.Bamboo[s.Stack.NumOfTubes - 1].Transform.Position;
        StackScene.Pickup(TubeType.PlasticMask);
        Assert.Equal(2, s.Stack.BrokenFXPool.Count);
        var first = s.Stack.BrokenFXPool[0];
        Assert.False(first.isFXReady);
        Assert.True(first.particle!.IsPlaying);
        Assert.Equal(top, first.Transform.Position);
    }
}
