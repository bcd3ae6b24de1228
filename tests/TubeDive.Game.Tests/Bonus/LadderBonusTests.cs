/*
 * Checks the ladder steps at a level's end: which multiplier each gets for the player's level,
 * what its labels say, and which steps a stack tips. Each scene test builds a LadderScene for a
 * level, which saves the level number before the game starts, then reads the steps from its
 * manager. The tipping tests set the column's height, walk it through the ladders and compare the
 * multiplier events, sounds and tilts that result.
 */
using TubeDive.Engine.Diagnostics;
using TubeDive.Game.Bonus;
using TubeDive.Game.Services;

namespace TubeDive.Game.Tests.Bonus;

public sealed class LadderBonusTests
{
    /// <summary>
    /// One row per level, with the five multipliers from the lowest step up. Levels 2 and 4 share a
    /// row of values, as do 5 and 7, while 1 and 8 each have their own.
    /// </summary>
    public static TheoryData<int, float[]> FixedBands => new()
    {
        { 1, new[] { 1.1f, 1.2f, 1.3f, 1.5f, 1.6f } },
        { 2, new[] { 1.0f, 1.2f, 1.4f, 1.6f, 1.8f } },
        { 4, new[] { 1.0f, 1.2f, 1.4f, 1.6f, 1.8f } },
        { 5, new[] { 1.3f, 1.8f, 2.2f, 2.6f, 3.0f } },
        { 7, new[] { 1.3f, 1.8f, 2.2f, 2.6f, 3.0f } },
        { 8, new[] { 1.6f, 2.4f, 3.0f, 3.6f, 4.2f } },
    };

    [Theory]
    [MemberData(nameof(FixedBands))]
    public void Below_level_nine_the_multipliers_follow_the_level_band(int level, float[] expected)
    {
        using var ladders = new LadderScene(level);

        Assert.Equal(level, ladders.Manager.level);
        // Mul() is 0 at these levels and 1 from level nine on, where the bonus is drawn at random.
        Assert.Equal(0f, ladders.Manager.Mul());
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(expected[i], ladders.Steps[i].Multiplier, 0.0001f);
        }
    }

    public static TheoryData<int, float[], float[]> RandomBands => new()
    {
        { 9, new[] { 1.88f, 2.82f, 3.63f, 4.36f, 5.52f }, new[] { 2.0f, 3.0f, 3.9f, 4.68f, 6.09f } },
        { 10, new[] { 1.88f, 2.82f, 3.63f, 4.36f, 5.52f }, new[] { 2.0f, 3.0f, 3.9f, 4.68f, 6.09f } },
        { 13, new[] { 2.23f, 3.53f, 4.6f, 5.57f, 7.1f }, new[] { 2.38f, 3.75f, 4.94f, 5.98f, 7.83f } },
    };

    [Theory]
    [MemberData(nameof(RandomBands))]
    public void From_level_nine_each_play_draws_a_bonus_inside_the_band(int level, float[] low, float[] high)
    {
        using var ladders = new LadderScene(level);
        // Copied out now, because loading the scene again runs its builder, which replaces Manager
        // and with it the list behind Steps.
        var first = ladders.Steps.ConvertAll(s => s.Multiplier);

        ladders.Game.Host.SceneManager.LoadScene("Ladders");
        ladders.Game.Step(2);
        var second = ladders.Steps.ConvertAll(s => s.Multiplier);

        Assert.Equal(1f, ladders.Manager.Mul());
        Assert.NotEqual(first, second);
        foreach (var play in new[] { first, second })
        {
            for (int i = 0; i < 5; i++)
            {
                Assert.InRange(play[i], low[i] - 0.001f, high[i] + 0.001f);
                float cents = play[i] * 100f;
                // Drawn multipliers are rounded to two decimals: 1.88 gives 188, while an
                // unrounded 1.883 would give 188.3 and fail.
                Assert.Equal(MathF.Round(cents), cents, 0.001f);
            }
        }
    }

    [Theory]
    [InlineData(1, new[] { "x2.1", "x2.2", "x2.3", "x2.5", "x2.6" })]
    [InlineData(3, new[] { "x2", "x2.2", "x2.4", "x2.6", "x2.8" })]
    public void Steps_write_their_factor_on_both_labels_half_a_second_after_the_start(int level, string[] labels)
    {
        using var ladders = new LadderScene(level);
        // 20 frames of 0.02 s, still short of the half second; the next 0.2 s goes past it.
        ladders.Seconds(0.4f);
        Assert.All(ladders.Steps, s => Assert.Equal(string.Empty, s.txtMultiplierLadder!.Text));

        ladders.Seconds(0.2f);
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(labels[i], ladders.Steps[i].txtMultiplierLadder!.Text);
            Assert.Equal(labels[i], ladders.Steps[i].txtMultiplierFlag!.Text);
        }
    }

    /// <summary>
    /// The steps stand at heights 4.5, 7, 10.75, 14.5 and 19.5. A top of 3.8 passes under them all,
    /// 5 reaches the first, 11 the first three and 21 all five.
    /// </summary>
    [Theory]
    [InlineData(3.8f, 0)]
    [InlineData(5f, 1)]
    [InlineData(11f, 3)]
    [InlineData(21f, 5)]
    public void A_stack_tips_every_step_its_top_reaches_and_the_last_one_reached_stands(float top, int reached)
    {
        using var ladders = new LadderScene(1);
        ladders.StackTop(top);

        // The last step is at 478, so the column has passed all of them; the 0.6 s after that
        // gives the tipped steps time to finish turning.
        ladders.WalkTo(490f);
        ladders.Seconds(0.6f);

        Assert.Equal(reached, ladders.Multipliers.Count);
        if (reached > 0)
        {
            // Each tipped step sends one event, and the last must come from the highest step
            // reached, as that is the value that stands.
            Assert.Equal(ladders.Steps[reached - 1].Multiplier, ladders.Multipliers[^1]);
        }

        Assert.Equal(reached, ladders.Plays(SoundName.Sound_CollisionLadder));
        for (int i = 0; i < 5; i++)
        {
            float tilt = ladders.Steps[i].Transform.LocalEulerAngles.Z;
            // A quarter turn backwards, -90 degrees, reads as 270; steps not reached stay upright
            // at 0.
            Assert.Equal(i < reached ? 270f : 0f, tilt, 0.5f);
        }
    }

    [Fact]
    public void The_body_never_tips_a_step()
    {
        using var ladders = new LadderScene(1);
        ladders.StackTop(21f);
        // At height 21 this column would tip all five steps, so the changed tag alone accounts for
        // none moving.
        ladders.Column.Tag = "Player";

        ladders.WalkTo(490f);

        Assert.Empty(ladders.Multipliers);
        Assert.Equal(0, ladders.Plays(SoundName.Sound_CollisionLadder));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    public void A_short_ladder_keeps_the_steps_it_has_and_reports_the_rest(int level)
    {
        using var ladders = new LadderScene(level, steps: 3);

        Assert.Equal(3, ladders.Steps.Count);
        Assert.All(ladders.Steps, s => Assert.True(s.Multiplier > 0f));
        // Two steps are missing, but they are reported in one error together, not one each.
        Assert.Single(ladders.Game.LogCapture.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData(0f, "x1")]
    [InlineData(1.1f, "x2.1")]
    [InlineData(1.2f, "x2.2")]
    [InlineData(4.36f, "x5.36")]
    public void A_label_shows_the_factor_in_its_shortest_form(float multiplier, string label) =>
        Assert.Equal(label, Ladder.LabelFor(multiplier));
}
