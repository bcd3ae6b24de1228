using TubeDive.Engine.Scenes;
using TubeDive.Game.Stack;

namespace TubeDive.Game.Tests.Stack;

/// <summary>A stack taller than the segments drawn: the count runs on, the drawing stops at the cap.</summary>
public sealed class TubesStackTallTests
{
    private const float S = StackScene.S;
    private const int Max = TubesStackController.MaxShownTubes;

    [Fact]
    public void Past_the_cap_the_count_and_collider_grow_but_no_segments_are_made()
    {
        using var s = new StackScene();
        s.Grow(TubeType.PlasticMask, Max + 50);

        Assert.Equal(Max + 50, s.Stack.NumOfTubes);
        Assert.Equal(Max + 50, s.Scores[^1]);
        Assert.Equal(Max, s.Plastic.Count);
        Assert.Equal(Max, s.Bamboo.Count);
        Assert.Equal(S * (Max + 50), s.Stack.plasticCollider!.Height, 2);
        Assert.Same(s.Plastic[Max - 1].Transform, s.Stack.plasticTubeTop!.Parent);
        Assert.Equal((Max - 1) * S, s.Plastic[Max - 1].Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void Adding_many_at_once_builds_the_same_stack_with_one_score_update()
    {
        // The bus is shared, so the two ways are played one scene after the other.
        (int Count, float Height, System.Numerics.Vector3 Center, float CameraRise) oneByOne;
        using (var one = new StackScene())
        {
            one.Grow(TubeType.BambooPipe, 3);
            for (int i = 0; i < Max + 97; i++)
            {
                one.Stack.AddTubes();
            }

            oneByOne = (one.Stack.NumOfTubes, one.Stack.bambooCollider!.Height, one.Stack.bambooCollider.Center, one.Rig.rootPosY);
        }

        using var many = new StackScene();
        many.Grow(TubeType.BambooPipe, 3);
        int before = many.Scores.Count;

        many.Stack.AddTubes(Max + 97);

        Assert.Equal(before + 1, many.Scores.Count);
        Assert.Equal(Max + 100, many.Scores[^1]);
        Assert.Equal(oneByOne.Count, many.Stack.NumOfTubes);
        Assert.Equal(oneByOne.Height, many.Stack.bambooCollider!.Height, 3);
        Assert.Equal(oneByOne.Center, many.Stack.bambooCollider.Center);
        Assert.Equal(oneByOne.CameraRise, many.Rig.rootPosY, 4);
        Assert.Equal(Max, many.Bamboo.Count);
    }

    [Fact]
    public void The_count_stops_at_the_largest_whole_number_and_a_huge_add_draws_only_the_cap()
    {
        using var s = new StackScene();
        s.Grow(TubeType.BambooPipe, 3);
        int before = s.Scores.Count;

        s.Stack.AddTubes(int.MaxValue);

        Assert.Equal(int.MaxValue, s.Stack.NumOfTubes);
        Assert.Equal(before + 1, s.Scores.Count);
        Assert.Equal(int.MaxValue, s.Scores[^1]);
        Assert.Equal(Max, s.Bamboo.Count);
        Assert.Equal(Max, s.Plastic.Count);
        Assert.Same(s.Plastic[Max - 1].Transform, s.Stack.plasticTubeTop!.Parent);
        Assert.Equal(1f, s.Stack.bambooCollider!.Height / (S * (float)int.MaxValue), 4);
        Assert.Equal(1f, s.Stack.bambooCollider.Center.Y / (S * 0.5f * (float)int.MaxValue), 4);

        // More tubes of any kind, one or many, leave it there; a count below one adds nothing.
        s.Stack.AddTubes();
        s.Stack.AddTubes(5);
        StackScene.Pickup(TubeType.BambooPipe);
        s.Stack.AddTubes(-3);
        Assert.Equal(int.MaxValue, s.Stack.NumOfTubes);
        Assert.Equal(int.MaxValue, s.Scores[^1]);

        // Losing tubes still works from the top.
        s.Stack.RemoveTubes(Max + 10, 7);
        Assert.Equal(int.MaxValue - 7, s.Stack.NumOfTubes);
    }

    [Theory]
    [InlineData(5, 0, 5, 5)]
    [InlineData(5, -3, 5, 5)]
    [InlineData(5, Max - 2, Max + 3, (2 * Max) + 1)]
    [InlineData(Max + 5, int.MaxValue - Max - 10, int.MaxValue - 5, int.MaxValue)]
    [InlineData(Max - 3, int.MaxValue, int.MaxValue, int.MaxValue)]
    public void An_add_is_cut_to_what_the_count_can_still_hold(int start, int add, int afterOne, int afterTwo)
    {
        using var s = new StackScene();
        s.Grow(TubeType.PlasticMask, start);

        s.Stack.AddTubes(add);
        Assert.Equal(afterOne, s.Stack.NumOfTubes);
        Assert.Equal(afterOne, s.Scores[^1]);
        s.Stack.AddTubes(add);
        Assert.Equal(afterTwo, s.Stack.NumOfTubes);

        // The drawn stack is the lowest tubes, up to the cap, whichever way they came.
        Assert.Equal(Math.Min(afterTwo, Max), s.Plastic.Count(p => p.ActiveSelf));
        Assert.Equal(Math.Min(afterTwo, Max), s.Plastic.Count);
        Assert.Same(s.Plastic[Math.Min(afterTwo, Max) - 1].Transform, s.Stack.plasticTubeTop!.Parent);
        Assert.Equal(1f, s.Stack.plasticCollider!.Height / ((TubeDive.Game.Content.StackPrefabs.PlasticSpacing * afterTwo)), 4);
    }

    [Theory]
    // A cut low in the stack: the drawn part slides down and parked segments refill the top.
    [InlineData(Max + 50, 10, 30, Max)]
    // A cut that takes the stack below the cap: exactly what is left is drawn.
    [InlineData(Max + 10, 50, 40, Max - 30)]
    // A cut across the drawn top: nothing slides, what is left is drawn.
    [InlineData(Max + 10, Max - 5, 15, Max - 5)]
    // A cut wholly above the drawn top changes the count alone.
    [InlineData(Max + 50, Max + 10, 20, Max)]
    public void A_cut_in_a_tall_stack_leaves_the_segments_of_what_is_left(int tubes, int fromIndex, int count, int drawn)
    {
        using var s = new StackScene();
        s.Grow(TubeType.BambooPipe, tubes);
        float height = s.Stack.bambooCollider!.Height;
        s.Settle();

        s.Stack.RemoveTubes(fromIndex, count);
        s.Settle();

        Assert.Equal(tubes - count, s.Stack.NumOfTubes);
        Assert.Equal(height - (S * count), s.Stack.bambooCollider.Height, 2);
        Assert.Equal(Max, s.Bamboo.Count);
        for (int i = 0; i < Max; i++)
        {
            Assert.Equal(i < drawn, s.Bamboo[i].ActiveSelf);
            Assert.Equal(i * S, s.Bamboo[i].Transform.LocalPosition.Y, 3);
        }

        // The plastic stack, not carried, shows the same count of segments from the bottom.
        for (int i = 0; i < Max; i++)
        {
            Assert.Equal(i < drawn, s.Plastic[i].ActiveSelf);
        }

        Assert.Same(s.Plastic[drawn - 1].Transform, s.Stack.plasticTubeTop!.Parent);
    }

    [Fact]
    public void Growing_again_after_a_cut_reuses_parked_segments_at_their_places()
    {
        using var s = new StackScene();
        s.Grow(TubeType.BambooPipe, Max + 5);
        s.Stack.RemoveTubes(0, 20);
        s.Settle();
        s.Grow(TubeType.BambooPipe, 30);

        Assert.Equal(Max + 15, s.Stack.NumOfTubes);
        var seen = new HashSet<GameObject>();
        for (int i = 0; i < Max; i++)
        {
            Assert.True(s.Bamboo[i].ActiveSelf);
            Assert.Equal(i * S, s.Bamboo[i].Transform.LocalPosition.Y, 3);
            Assert.True(seen.Add(s.Bamboo[i]));
        }
    }
}
