using TubeDive.Engine.Scenes;
using TubeDive.Engine.UI;
using TubeDive.Game.Content;
using TubeDive.Game.Core;
using TubeDive.Game.Dive;
using TubeDive.Game.Flow;
using TubeDive.Game.Tests.Support;
using TubeDive.Game.UI;

namespace TubeDive.Game.Tests.UI;

/// <summary>
/// The run's summary on the complete screen, in the real game: the dive opens as the road's end
/// would leave it (a stack of a known size on the bus, the end of the road recorded), dives to
/// the end and opens the complete screen, whose summary counts up to the run's own numbers.
/// </summary>
public sealed class RunSummaryTests
{
    private const float Frame = 1f / 60f;

    /// <summary>The real game at its first level, then the dive with <paramref name="stack"/> tubes carried.</summary>
    internal static GameTestHost DiveWithStack(int stack, bool creaturesMetBefore = false)
    {
        var game = new GameTestHost(GameScenes.CreateBuildList());
        var host = game.Host;
        Assert.True(host.RunUntil(() => host.SceneManager.ActiveScene.Name == SceneNames.MapLevel(1), 5f));
        if (creaturesMetBefore)
        {
            var flags = new EOL2ReachedObstacle(GameConfig.CREATURE_COUNT);
            for (int i = 0; i < flags.isUnlocked.Count; i++)
            {
                flags.isUnlocked[i] = true;
            }

            DBController.Instance!.EOL2_DATA = flags;
        }

        var manager = GameManager.Instance!;
        Action<Scene, LoadSceneMode> roadEnd = (scene, _) =>
        {
            if (scene.Name == SceneNames.EOL2)
            {
                manager.TakeStackCountFromBus();
                EventDispatcher.Push(EventId.UpdateScore, EventPayload.Of(stack));
                manager.SetEndGame();
            }
        };
        host.SceneManager.SceneLoaded += roadEnd;
        host.SceneManager.LoadScene(SceneNames.EOL2);
        game.Step();
        host.SceneManager.SceneLoaded -= roadEnd;
        return game;
    }

    internal static CompleteScreenController Complete => GameManager.Instance!.UiController!.completeScreenController!;

    internal static bool StepUntil(GameTestHost game, Func<bool> condition, float seconds = 60f) =>
        game.Host.RunUntil(condition, seconds, Frame);

    /// <summary>The creatures the diver has touched: each one met grows to its met size and stays so.</summary>
    private static int CreaturesGrown(EOL2Controller dive, float[] startScales)
    {
        int met = 0;
        for (int i = 0; i < dive.renderImg.Length; i++)
        {
            if (dive.renderImg[i].Transform.LocalScale.X >= startScales[i] * (CreaturesAppear.MetScale - 0.01f))
            {
                met++;
            }
        }

        return met;
    }

    public static TheoryData<int, bool> Dives() => new()
    {
        // A dive to its target, met creatures new and old alike, and one that bottoms out.
        { 40, false },
        { 40, true },
        { 3000, false },
    };

    [Theory]
    [MemberData(nameof(Dives))]
    public void The_summary_counts_up_to_the_final_stack_the_depth_reached_and_the_creatures_met(int stack, bool metBefore)
    {
        using var game = DiveWithStack(stack, metBefore);
        var dive = game.Host.FindObjectOfType<EOL2Controller>()!;
        float[] startScales = dive.renderImg.Select(c => c.Transform.LocalScale.X).ToArray();
        var complete = Complete;
        var summary = complete.runSummary!;
        Assert.True(StepUntil(game, () => complete.IsOpen), "the complete screen never opened");

        // Until the screen has dimmed, every number waits at 0 and no picture is in.
        Assert.Equal(("0", "0", "0"), (summary.stackText!.Value, summary.depthText!.Value, summary.creaturesText!.Value));
        Assert.All(summary.creaturePictures, p => Assert.Equal(0f, p.Transform.Parent!.LocalScale.X));

        // Half-way through the count-up each number is on its way.
        Assert.True(StepUntil(game, () => summary.Progress >= 0.5f, 2f));
        int creatures = CreaturesGrown(dive, startScales);
        int depth = (int)dive.currentDepth;
        Assert.InRange(int.Parse(summary.stackText.Value), 1, stack - 1);
        Assert.InRange(int.Parse(summary.depthText.Value), 1, depth - 1);
        Assert.InRange(int.Parse(summary.creaturesText.Value), 1, creatures - 1);

        Assert.True(StepUntil(game, () => summary.Progress >= 1f, RunSummary.CountUpTime));
        Assert.Equal(stack.ToString(), summary.stackText.Value);
        Assert.Equal(depth.ToString(), summary.depthText.Value);
        Assert.Equal(creatures.ToString(), summary.creaturesText.Value);
        if (stack <= EOL2Controller.MaxDepth)
        {
            Assert.Equal(stack, depth);
        }
        else
        {
            Assert.InRange(depth, 1, stack - 1);
        }

        // The met creatures' own pictures, in the order met (the dive meets them from the top
        // down, which is the order of the creature table); with more than the row holds, the
        // last cell counts the rest.
        int slots = summary.creaturePictures.Length;
        int pictures = creatures <= slots ? creatures : slots - 1;
        for (int i = 0; i < slots; i++)
        {
            var cell = summary.creaturePictures[i].Transform.Parent!;
            Assert.Equal(i < creatures, cell.GameObject.ActiveInHierarchy && cell.LocalScale.X >= 1f);
            if (i < pictures)
            {
                Assert.Same(dive.renderImg[i].Sprite, summary.creaturePictures[i].Sprite);
            }
        }

        Assert.Equal(creatures > slots ? "+" + (creatures - pictures) : string.Empty, summary.moreCreaturesText!.Value);

        // The row of cells in use stands centred under the numbers.
        var shown = summary.creaturePictures.Select(p => p.Transform.Parent!.GameObject.GetComponent<RectTransform>()!).Where(r => r.GameObject.ActiveInHierarchy).ToList();
        Assert.Equal(0f, shown.Average(r => r.AnchoredPosition.X), 2);
    }

    [Fact]
    public void Creatures_met_before_count_again_when_this_dive_meets_them()
    {
        int Met(bool before)
        {
            using var game = DiveWithStack(40, before);
            Assert.True(StepUntil(game, () => Complete.IsOpen));
            return GameManager.Instance!.LastDive.CreaturesMet;
        }

        int fresh = Met(false);
        Assert.InRange(fresh, 2, 8);
        Assert.Equal(fresh, Met(true));
    }

    [Fact]
    public void The_count_up_allocates_nothing_frame_by_frame()
    {
        using var game = DiveWithStack(3000);
        var summary = Complete.runSummary!;
        Assert.True(StepUntil(game, () => summary.Progress >= 0.35f));

        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Host.RunFrames(30, Frame);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.InRange(summary.Progress, 0.36f, 0.999f);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_complete_screen_with_no_dive_behind_it_sums_up_zeros_and_a_new_dive_forgets_the_last()
    {
        using var game = DiveWithStack(40);
        Assert.True(StepUntil(game, () => Complete.IsOpen));
        Assert.True(GameManager.Instance!.LastDive.CreaturesMet > 0);

        // The next level forgets the dive; the debug shortcut's win screen has nothing to sum up.
        GameManager.Instance.UiController!.NextLevelButton();
        Assert.True(StepUntil(game, () => game.Host.SceneManager.ActiveScene.Name == SceneNames.MapLevel(2), 5f));
        Assert.Equal((0, 0), (GameManager.Instance.LastDive.CreaturesMet, GameManager.Instance.LastDive.DepthReached));
        Complete.Show();
        Assert.True(StepUntil(game, () => Complete.runSummary!.Progress >= 1f, 3f));
        Assert.Equal("0", Complete.runSummary!.depthText!.Value);
        Assert.Equal("0", Complete.runSummary.creaturesText!.Value);
        Assert.All(Complete.runSummary.creaturePictures, p => Assert.False(p.Transform.Parent!.GameObject.ActiveInHierarchy));
    }
}
