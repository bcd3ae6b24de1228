/*
 * Follows a tube stack from empty through pickups, pads and level unload, checking the count,
 * colliders, segments, score reports and camera height. Grow brings the stack to a starting size,
 * Pickup and Pad send the event under test, and the assertions read the state left behind.
 * Segments of both kinds are kept in equal number while only the current kind's holder and
 * collider are on, which lets a pad swap them without a rebuild. Event subscriptions are
 * process-wide, so a scene must be disposed before the next one starts.
 */
using System.Numerics;
using TubeDive.Engine.Diagnostics;
using TubeDive.Game.Content;
using TubeDive.Game.Core;
using TubeDive.Game.Player;
using TubeDive.Game.Services;
using TubeDive.Game.Stack;

namespace TubeDive.Game.Tests.Stack;

public sealed class TubesStackGrowthTests
{
    [Fact]
    public void An_empty_stack_starts_hidden_and_reports_zero()
    {
        using var s = new StackScene();

        Assert.Equal(TubeType.None, s.Stack.CurrentType);
        Assert.False(s.Stack.bambooCollider!.Enabled);
        Assert.False(s.Stack.plasticCollider!.Enabled);
        Assert.False(s.BambooHolder.GameObject.ActiveSelf);
        Assert.False(s.PlasticHolder.GameObject.ActiveSelf);
        Assert.Equal(new[] { 0 }, s.Scores);
        // The five events are summed, so a missing or doubled subscription shifts the total.
        Assert.Equal(5, EventDispatcher.CallbackCount(EventId.PlayerTouchItem)
            + EventDispatcher.CallbackCount(EventId.PlayerTouchObstacle)
            + EventDispatcher.CallbackCount(EventId.PlayerChangeTubeType)
            + EventDispatcher.CallbackCount(EventId.CurrentMultiplier)
            + EventDispatcher.CallbackCount(EventId.AddTubesAtEndEOL1));
    }

    [Theory]
    [InlineData(TubeType.BambooPipe, PlayerState.Walking_With_BambooTubes)]
    [InlineData(TubeType.PlasticMask, PlayerState.Walking_With_PlasticTubes)]
    public void The_first_pickup_takes_its_kind_and_shows_one_tube(TubeType kind, PlayerState walking)
    {
        using var s = new StackScene();
        var bambooBox = s.Stack.bambooCollider!;
        var plasticBox = s.Stack.plasticCollider!;
        // The heights are read before the pickup because the first tube must leave them as built
        // and only move the centres to half a spacing.
        float bambooHeight = bambooBox.Height;
        float plasticHeight = plasticBox.Height;
        bool bamboo = kind == TubeType.BambooPipe;

        StackScene.Pickup(kind);

        Assert.Equal(kind, s.Stack.CurrentType);
        Assert.Equal(walking, s.Controller.State);
        Assert.Equal(bamboo, bambooBox.Enabled);
        Assert.Equal(!bamboo, plasticBox.Enabled);
        Assert.Equal(bamboo, s.BambooHolder.GameObject.ActiveSelf);
        Assert.Equal(!bamboo, s.PlasticHolder.GameObject.ActiveSelf);
        Assert.Single(s.Bamboo);
        Assert.Single(s.Plastic);
        Assert.Equal(StackScene.S * 0.5f, bambooBox.Center.Y, 4);
        Assert.Equal(StackScene.S * 0.5f, plasticBox.Center.Y, 4);
        Assert.Equal(bambooHeight, bambooBox.Height);
        Assert.Equal(plasticHeight, plasticBox.Height);
        Assert.Equal(new[] { 0, 1 }, s.Scores);
        Assert.Equal(1, s.AudioPlays(SoundName.Sound_CorectItem));
        Assert.Equal(bamboo ? 1 : 0, s.Stack.NumOfBambooGathered);
        Assert.Equal(bamboo ? 0 : 1, s.Stack.NumOfPlasticGathered);
        Assert.Equal(1, s.ActiveLabels());
    }

    [Fact]
    public void Both_stacks_grow_together_with_the_cap_on_the_plastic_top()
    {
        using var s = new StackScene();
        s.Grow(TubeType.BambooPipe, 4);

        Assert.Equal(4, s.Stack.NumOfTubes);
        for (int i = 0; i < 4; i++)
        {
            Assert.True(s.Bamboo[i].ActiveSelf);
            Assert.Equal(new Vector3(0f, i * StackScene.S, 0f), s.Bamboo[i].Transform.LocalPosition);
            Assert.Equal(new Vector3(0f, i * StackScene.S, 0f), s.Plastic[i].Transform.LocalPosition);
        }

        var cap = s.Stack.plasticTubeTop!;
        Assert.Same(s.Plastic[3].Transform, cap.Parent);
        // The top segment stands at 3 spacings and the cap one higher, at 4, which is also the
        // collider's height; the collider's centre is half of that, 2.
        Assert.Equal(StackScene.S, cap.LocalPosition.Y, 4);
        Assert.Equal(StackScene.S * 4f, s.Stack.bambooCollider!.Height, 4);
        Assert.Equal(StackScene.S * 2f, s.Stack.bambooCollider!.Center.Y, 4);
        Assert.Equal(StackPrefabs.BaseHeight + (4 * StackScene.S), s.Stack.GetCurrentHeight(), 4);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, s.Scores);
    }

    /// <summary>
    /// From 3, the right pickups and the wrong one make 4 under bamboo. From 1, each kind ends with
    /// 1, because the kind is chosen by what is left after the tube is taken.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 4, 0)] // a wrong pickup takes the bottom tube and is counted under bamboo
    [InlineData(1, 0, 1, 1)] // it empties the stack, so it is counted under plastic
    public void A_wrong_pickup_takes_the_bottom_tube(int start, int left, int bamboo, int plastic)
    {
        using var s = new StackScene();
        s.Grow(TubeType.BambooPipe, start);

        StackScene.Pickup(TubeType.PlasticMask);

        Assert.Equal(left, s.Stack.NumOfTubes);
        Assert.Equal(1, s.AudioPlays(SoundName.Sound_WrongItem));
        Assert.Equal(bamboo, s.Stack.NumOfBambooGathered);
        Assert.Equal(plastic, s.Stack.NumOfPlasticGathered);
        Assert.Equal(left, s.Scores[^1]);
    }

    [Fact]
    public void A_pad_of_the_other_kind_swaps_the_shown_stack_but_keeps_the_count()
    {
        using var s = new StackScene();
        s.Grow(TubeType.BambooPipe, 3);
        // Saved before the pad, since the plastic collider grew along with the bamboo one and the
        // swap should switch it on at its present size.
        float height = s.Stack.plasticCollider!.Height;
        int scores = s.Scores.Count;

        StackScene.Pad(TubeType.PlasticMask);

        Assert.Equal(TubeType.PlasticMask, s.Stack.CurrentType);
        Assert.Equal(PlayerState.Walking_With_PlasticTubes, s.Controller.State);
        Assert.True(s.Stack.plasticCollider.Enabled);
        Assert.False(s.Stack.bambooCollider!.Enabled);
        Assert.True(s.PlasticHolder.GameObject.ActiveSelf);
        Assert.False(s.BambooHolder.GameObject.ActiveSelf);
        Assert.Equal(3, s.Stack.NumOfTubes);
        Assert.Equal(3, s.Plastic.Count);
        Assert.Equal(height, s.Stack.plasticCollider.Height);
        // A swap leaves the count alone, so it must not report a score.
        Assert.Equal(scores, s.Scores.Count);
    }

    [Theory]
    [InlineData(3, 3)] // same kind: nothing
    [InlineData(0, 1)] // empty stack: the pad's kind and one tube
    public void A_pad_of_the_same_kind_or_on_an_empty_stack(int start, int after)
    {
        using var s = new StackScene();
        s.Grow(TubeType.BambooPipe, start);

        StackScene.Pad(TubeType.BambooPipe);

        Assert.Equal(after, s.Stack.NumOfTubes);
        Assert.Equal(TubeType.BambooPipe, s.Stack.CurrentType);
        // Grow accounts for the sounds and gathered tubes here: from a start of 0 the pad adds one
        // tube, yet plays no pickup sound and counts nothing as gathered.
        Assert.Equal(start, s.AudioPlays(SoundName.Sound_CorectItem));
        Assert.Equal(start, s.Stack.NumOfBambooGathered);
    }

    [Fact]
    public void Growing_after_a_loss_reuses_the_parked_segments()
    {
        using var s = new StackScene();
        s.Grow(TubeType.PlasticMask, 5);
        var made = new HashSet<object>(s.Plastic);

        // Two of five tubes go and three come back, 5 - 2 + 3 = 6, so the two parked segments are
        // used first and just one new segment is made.
        s.Stack.RemoveTubes(0, 2);
        s.Settle();
        s.Grow(TubeType.PlasticMask, 3);

        Assert.Equal(6, s.Plastic.Count);
        Assert.Equal(6, s.Bamboo.Count);
        // The five old segments must fill the first five places, in whatever order the loss left
        // them, with the new one on top.
        Assert.Equal(5, s.Plastic.Take(5).Count(made.Contains));
        for (int i = 0; i < 6; i++)
        {
            Assert.True(s.Plastic[i].ActiveSelf);
            Assert.True(s.Bamboo[i].ActiveSelf);
            Assert.Equal(i * StackScene.S, s.Plastic[i].Transform.LocalPosition.Y, 4);
            Assert.Equal(i * StackScene.S, s.Bamboo[i].Transform.LocalPosition.Y, 4);
        }

        Assert.Same(s.Plastic[5].Transform, s.Stack.plasticTubeTop!.Parent);
        Assert.Equal(StackScene.S * 6f, s.Stack.plasticCollider!.Height, 4);
    }

    [Fact]
    public void The_camera_rises_at_twenty_forty_and_sixty_and_the_twentieth_is_repeated_after_losses()
    {
        using var s = new StackScene();
        s.Grow(TubeType.BambooPipe, 19);
        Assert.Equal(0f, s.Rig.rootPosY);

        s.Grow(TubeType.BambooPipe, 1);
        Assert.Equal(0.5f, s.Rig.rootPosY, 4);

        // 20 segments exist, so losing one lowers it and regaining it raises it again.
        s.Stack.RemoveTubes(0, 1);
        Assert.Equal(0f, s.Rig.rootPosY, 4);
        s.Grow(TubeType.BambooPipe, 1);
        Assert.Equal(0.5f, s.Rig.rootPosY, 4);

        // The steps get larger: 0.5 at 20 tubes, another 1 at 40 for 1.5, and another 2 at 60 for
        // 3.5.
        s.Grow(TubeType.BambooPipe, 20);
        Assert.Equal(1.5f, s.Rig.rootPosY, 4);
        s.Grow(TubeType.BambooPipe, 20);
        Assert.Equal(3.5f, s.Rig.rootPosY, 4);
        s.Grow(TubeType.BambooPipe, 1);
        Assert.Equal(3.5f, s.Rig.rootPosY, 4);
    }

    /// <summary>
    /// The third case lies 2.5 spacings of 0.25 above 2 and falls in the tube with index 2. On an
    /// empty stack a low height gives 0 but a high one gives the count minus one, -1, so a caller
    /// must rule out an empty stack before using the result as an index.
    /// </summary>
    [Theory]
    [InlineData(5, -3f, 0)]
    [InlineData(5, 100f, 4)]
    [InlineData(5, 2f + (2.5f * 0.25f), 2)]
    [InlineData(0, -3f, 0)]
    [InlineData(0, 100f, -1)]
    public void GetIndexByHeight_clamps_into_the_stack(int tubes, float height, int index)
    {
        using var s = new StackScene();
        s.Grow(TubeType.BambooPipe, tubes);

        Assert.Equal(index, s.Stack.GetIndexByHeight(height));
    }

    [Fact]
    public void Unloading_the_level_hands_the_counters_over_and_unhooks_the_stack()
    {
        using var s = new StackScene(withManager: true);
        // Three bamboo pickups and a wrong plastic one, which still counts as bamboo, make 4. The
        // pad then changes the kind, so the last pickup is the 1 under plastic; without the pad it
        // would be another wrong one.
        s.Grow(TubeType.BambooPipe, 3);
        StackScene.Pickup(TubeType.PlasticMask);
        StackScene.Pad(TubeType.PlasticMask);
        StackScene.Pickup(TubeType.PlasticMask);

        s.Game.Host.SceneManager.LoadScene("Other");
        s.Game.Step(2);

        var manager = s.Manager!;
        // The manager has to outlive the level, because it receives the counters when the stack is
        // torn down.
        Assert.True(manager.IsAlive);
        Assert.Equal(4, manager.BambooNum);
        Assert.Equal(1, manager.PlasticNum);
        Assert.Equal(TubeType.PlasticMask, manager.type);
        // A callback left behind would let later events reach a stack that is gone.
        Assert.Equal(0, EventDispatcher.CallbackCount(EventId.PlayerTouchItem));
        Assert.Equal(0, EventDispatcher.CallbackCount(EventId.AddTubesAtEndEOL1));
        Assert.Empty(s.Game.LogCapture.Messages(LogLevel.Error));
    }
}
