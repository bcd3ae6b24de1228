/*
 * Checks how a tube stack shrinks under obstacle hits and wrong pickups, what a lost run does to
 * it, and how the end bonus multiplies what is left. StackScene.Hit sends a height and a limit,
 * which the stack turns into a first index and a number of tubes. Count and score change at once,
 * while slide, tilt and bend play out over later frames, so many tests check right after the event
 * and again after Seconds or Settle. Taken segments are parked inactive above the remaining ones
 * for reuse.
 */
using System.Numerics;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Scenes;
using TubeDive.Game.Core;
using TubeDive.Game.Flow;
using TubeDive.Game.Player;
using TubeDive.Game.Stack;

namespace TubeDive.Game.Tests.Stack;

public sealed class TubesStackLossTests
{
    private const float S = StackScene.S;

    [Fact]
    public void A_hit_in_the_middle_parks_the_taken_tubes_and_slides_the_rest_down()
    {
        using var s = new StackScene();
        s.Grow(TubeType.PlasticMask, 10);
        // The lists are copied because a hit reorders the live plastic list, and the copies still
        // tell which segment stood where.
        var before = new List<GameObject>(s.Plastic);
        var bamboo = new List<GameObject>(s.Bamboo);
        var oldTop = before[9].Transform.Position;

        // Tubes 4, 5 and 6 are taken and move to places 7, 8 and 9 of the carried kind. In the
        // hidden bamboo stack the top three segments go inactive instead.
        StackScene.Hit(s.HeightOfIndex(4), 3);

        Assert.Equal(7, s.Stack.NumOfTubes);
        Assert.Equal(7, s.Scores[^1]);
        for (int i = 0; i < 3; i++)
        {
            var parked = s.Plastic[7 + i];
            Assert.Same(before[4 + i], parked);
            Assert.False(parked.ActiveSelf);
            Assert.Equal((7 + i) * S, parked.Transform.LocalPosition.Y, 4);
            Assert.False(bamboo[7 + i].ActiveSelf);
        }

        Assert.True(bamboo[6].ActiveSelf);
        // The tubes above the gap have not moved yet: the slide waits at least 0.1 s and is over
        // by 0.62 s, with old tube 9 in place 6.
        Assert.Equal(9 * S, before[9].Transform.LocalPosition.Y, 4);

        // The burst plays at the old top on the very first copy made.
        var fx = Assert.Single(s.Stack.BrokenFXPool);
        Assert.Equal(oldTop, fx.Transform.Position);
        Assert.True(fx.particle!.IsPlaying);
        Assert.Equal(BrokenFX.BambooColor, fx.particle.StartColor);
        Assert.True(s.Stack.IsBending);

        s.Seconds(0.1f);
        Assert.Equal(9 * S, before[9].Transform.LocalPosition.Y, 3);
        s.Seconds(0.52f);
        for (int i = 0; i < 7; i++)
        {
            Assert.True(s.Plastic[i].ActiveSelf);
            Assert.Equal(i * S, s.Plastic[i].Transform.LocalPosition.Y, 4);
        }

        Assert.Same(before[9].Transform, s.Stack.plasticTubeTop!.Parent);
        Assert.Equal(StackScene.S * 7f, s.Stack.plasticCollider!.Height, 4);
        Assert.Contains("Here", s.Game.LogCapture.Messages(LogLevel.Info));
    }

    [Fact]
    public void A_hit_allowed_more_than_the_stack_holds_is_cut_at_the_top_and_reseats_the_cap()
    {
        using var s = new StackScene();
        s.Grow(TubeType.PlasticMask, 10);
        var before = new List<GameObject>(s.Plastic);

        // Six tubes lie from index 4 up, so a limit of 10 takes those six and leaves 4. The cap's
        // old parent is among them, so the cap must move to tube 3 or it would be hidden with the
        // parked segment.
        StackScene.Hit(s.HeightOfIndex(4), 10);

        Assert.Equal(4, s.Stack.NumOfTubes);
        var cap = s.Stack.plasticTubeTop!;
        Assert.Same(before[3].Transform, cap.Parent);
        Assert.Equal(before[3].Transform.Position.Y + S, cap.Position.Y, 4);
        s.Seconds(0.7f);
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(i * S, s.Plastic[i].Transform.LocalPosition.Y, 4);
        }
    }

    [Fact]
    public void An_obstacle_above_the_top_does_nothing()
    {
        using var s = new StackScene();
        s.Grow(TubeType.BambooPipe, 4);
        int scores = s.Scores.Count;

        StackScene.Hit(s.Stack.GetCurrentHeight() + 0.01f, 3);

        Assert.Equal(4, s.Stack.NumOfTubes);
        Assert.False(s.Stack.IsBending);
        Assert.Empty(s.Stack.BrokenFXPool);
        Assert.Equal(scores, s.Scores.Count);
    }

    [Fact]
    public void Losing_the_last_tube_returns_to_the_basic_form()
    {
        using var s = new StackScene();
        s.Grow(TubeType.BambooPipe, 2);

        // Height 0 lies below the stack and clamps to index 0, and the limit of 5 is cut to the 2
        // tubes there.
        StackScene.Hit(0f, 5);

        Assert.Equal(0, s.Stack.NumOfTubes);
        Assert.Equal(TubeType.None, s.Stack.CurrentType);
        Assert.Contains("Back to basic form", s.Game.LogCapture.Messages(LogLevel.Info));
        Assert.False(s.BambooHolder.GameObject.ActiveSelf);
        Assert.False(s.PlasticHolder.GameObject.ActiveSelf);
        Assert.False(s.Stack.bambooCollider!.Enabled);
        Assert.False(s.Stack.plasticCollider!.Enabled);
        Assert.Equal(PlayerState.Walking, s.Controller.State);
        Assert.Equal(0, s.Scores[^1]);

        // The next pickup starts a new stack from the parked segments.
        StackScene.Pickup(TubeType.PlasticMask);
        Assert.Equal(1, s.Stack.NumOfTubes);
        Assert.True(s.Stack.plasticCollider.Enabled);
        Assert.Equal(2, s.Plastic.Count);
    }

    [Fact]
    public void A_second_hit_during_a_slide_first_snaps_the_sliding_tubes()
    {
        using var s = new StackScene();
        s.Grow(TubeType.BambooPipe, 8);

        StackScene.Hit(s.HeightOfIndex(2), 2);
        // At 0.2 s the tubes above the gap are still between places. The wrong pickup now takes
        // the bottom one, 8 - 2 - 1 = 5, and a new slide begun from half-way positions could end
        // off the grid.
        s.Seconds(0.2f);
        StackScene.Pickup(TubeType.PlasticMask);

        Assert.Equal(5, s.Stack.NumOfTubes);
        s.Settle();
        for (int i = 0; i < 8; i++)
        {
            Assert.Equal(i < 5, s.Bamboo[i].ActiveSelf);
            Assert.Equal(i * S, s.Bamboo[i].Transform.LocalPosition.Y, 4);
        }
    }

    [Fact]
    public void A_hit_during_a_tilt_takes_tubes_but_neither_tilts_nor_bends_again()
    {
        using var s = new StackScene();
        s.Grow(TubeType.BambooPipe, 6);

        StackScene.Hit(s.HeightOfIndex(0), 1);
        s.Seconds(0.1f);
        // Makes sure the first tilt is under way, without which the second hit would be free to
        // tilt.
        Assert.True(s.Pivot.LocalEulerAngles.X > 1f);
        StackScene.Hit(s.HeightOfIndex(0), 1);
        Assert.Equal(4, s.Stack.NumOfTubes);

        // The first tilt ends 0.4 s after it began; a second one would still be leaning.
        s.Seconds(0.32f);
        Assert.False(s.Stack.IsBending);
        Assert.Equal(Quaternion.Identity, s.Pivot.LocalRotation);
        s.Settle();
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(0f, s.Bamboo[i].Transform.LocalPosition.Z, 4);
        }
    }

    [Fact]
    public void The_bend_leans_higher_tubes_further()
    {
        using var s = new StackScene();
        s.Grow(TubeType.BambooPipe, 3);

        // Taking the top tube leaves nothing above the gap to slide, so the Z offsets come from
        // the bend alone.
        StackScene.Hit(s.HeightOfIndex(2), 1);
        s.Seconds(0.1f);

        float low = s.Bamboo[0].Transform.LocalPosition.Z;
        float high = s.Bamboo[1].Transform.LocalPosition.Z;
        Assert.True(low > 0f);
        Assert.True(high > low);
    }

    [Fact]
    public void A_lost_run_freezes_the_stack_and_hides_it_once_its_tubes_have_fallen()
    {
        using var s = new StackScene();
        s.Grow(TubeType.BambooPipe, 3);

        // The run must be lost first: after that the hit and the pickup are ignored and the count
        // stays 3. The collider goes off at once, but the holder stays on until the fall is over,
        // or the falling tubes would vanish.
        s.Controller.SetPlayerState(PlayerState.Dead);
        StackScene.Hit(s.HeightOfIndex(0), 2);
        StackScene.Pickup(TubeType.PlasticMask);

        Assert.Equal(3, s.Stack.NumOfTubes);
        Assert.False(s.Stack.bambooCollider!.Enabled);
        Assert.True(s.BambooHolder.GameObject.ActiveSelf);
        s.Seconds(StackScatter.Duration + 0.05f);
        Assert.False(s.BambooHolder.GameObject.ActiveSelf);
        Assert.False(s.PlasticHolder.GameObject.ActiveSelf);
        Assert.False(s.Stack.bambooCollider!.Enabled);
        Assert.False(s.Stack.plasticCollider!.Enabled);
        Assert.Empty(s.Stack.BrokenFXPool);
    }

    [Fact]
    public void A_hit_at_the_base_of_an_empty_stack_ends_the_run_and_a_lower_one_does_not()
    {
        using var s = new StackScene();

        // With no tubes to lose, the height decides: 1 is under the base and does no harm, while
        // the base height itself already ends the run.
        StackScene.Hit(1f, 1);
        Assert.Equal(PlayerState.Idle, s.Controller.State);

        StackScene.Hit(TubeDive.Game.Content.StackPrefabs.BaseHeight, 1);

        Assert.Contains("Fail", s.Game.LogCapture.Messages(LogLevel.Info));
        Assert.Equal(PlayerState.Dead, s.Controller.State);
    }

    /// <summary>
    /// Seven tubes at 1.3 give 9.1, so 9 are added for 16; ten at 1.5 give 15 for 25. Seven at
    /// 8.6e8 would be about 6 billion, past the int limit of 2,147,483,647, so the add is cut to
    /// that limit minus 7.
    /// </summary>
    [Theory]
    [InlineData(7, 1.3f, 16)]
    [InlineData(10, 1.5f, 25)]
    [InlineData(0, 2f, 0)]
    // At a level in the hundreds of millions the share is more than the count can hold: it fills it.
    [InlineData(7, 8.6e8f, int.MaxValue)]
    [InlineData(10, float.PositiveInfinity, int.MaxValue)]
    public void The_end_of_the_ladders_adds_the_last_multiple_of_the_stack(int tubes, float multiplier, int final)
    {
        using var s = new StackScene(withManager: true);
        s.Manager!.StartGame();
        s.Grow(TubeType.BambooPipe, tubes);
        // The later push replaces this 0.5; the two are not summed.
        EventDispatcher.Push(EventId.CurrentMultiplier, EventPayload.Of(0.5f));
        EventDispatcher.Push(EventId.CurrentMultiplier, EventPayload.Of(multiplier));
        Assert.Equal(multiplier, InGameData.multiplierEndGame);

        EventDispatcher.Push(EventId.AddTubesAtEndEOL1);

        Assert.Contains($"num tube add: {final - tubes}", s.Game.LogCapture.Messages(LogLevel.Info));
        // The tubes arrive about one second after the event: at 0.95 s the run is still on with
        // the old count, and by 1.05 s it has ended with the new total.
        s.Seconds(0.95f);
        Assert.Equal(tubes, s.Stack.NumOfTubes);
        Assert.True(s.Manager.IsPlaying);
        s.Seconds(0.1f);
        Assert.Equal(final, s.Stack.NumOfTubes);
        Assert.False(s.Manager.IsPlaying);
        Assert.Equal(final, s.Manager.NumOfTubes);
        Assert.Equal(final, s.Manager.TotalHeight);
    }

    [Fact]
    public void Without_a_ladder_step_the_editor_start_value_counts()
    {
        // No step is pushed, so the multiplier given to the scene applies: 5 * 0 adds nothing and
        // the height stays 5.
        using var s = new StackScene(withManager: true, multiplier: 0f);
        s.Manager!.StartGame();
        s.Grow(TubeType.BambooPipe, 5);

        EventDispatcher.Push(EventId.AddTubesAtEndEOL1);
        s.Seconds(1.05f);

        Assert.Equal(5, s.Stack.NumOfTubes);
        Assert.Equal(5f, s.Manager.TotalHeight);
    }
}
