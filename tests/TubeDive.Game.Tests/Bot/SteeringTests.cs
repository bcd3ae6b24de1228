/*
 * Checks the bot's steering one layer at a time: the reaction delay in Steering, the motion of
 * Finger, the offsets from LaneSlips and the misjudged widths from RoadReading. No game runs here;
 * the tests make their own clock by multiplying a frame number by the frame length and passing the
 * result in. Steering has to be started with Begin, and Finger with Reset, before the first Step.
 * Whatever is random comes from a fixed seed, so the statistical ranges are checked against the
 * same draws on every run.
 */
using TubeDive.Game.Bot;

namespace TubeDive.Game.Tests.Bot;

/// <summary>How each skill turns the line it picks into finger movement, frame by frame at 60 frames a second.</summary>
public sealed class SteeringTests
{
    private const float Frame = 1f / 60f;

    [Theory]
    [InlineData("perfect", 0f)]
    [InlineData("good", 0.25f)]
    [InlineData("careless", 0.5f)]
    public void Acts_on_a_new_line_only_after_the_skills_reaction_delay(string name, float delay)
    {
        Assert.True(BotSkill.TryParse(name, out var skill));
        // A slip would shift the line by itself, and a finger moving before the jump would then be
        // taken for a reaction.
        var skillWithoutSlips = skill with { SlipsPerMinute = 0f };
        var steering = new Steering(skillWithoutSlips, 1);
        steering.Begin(0f, 0f);

        // The line picked jumps from 0 to 2 at one second.
        float actedAt = float.NaN;
        float fingerMovedAt = float.NaN;
        for (int frame = 1; frame <= 120; frame++)
        {
            // Taking the time from the frame number, not from a running sum, keeps rounding errors
            // from piling up near the one-second jump.
            float now = frame * Frame;
            float finger = steering.Step(now < 1f ? 0f : 2f, now, -4f, 4f);
            if (float.IsNaN(actedAt) && steering.Wanted != 0f)
            {
                actedAt = now;
            }

            if (float.IsNaN(fingerMovedAt) && finger != 0f)
            {
                fingerMovedAt = now;
            }
        }

        // The clock moves in steps of 1/60 s, so the reaction may show up to one frame late: for
        // "good" the window is 1.249 to about 1.268 s. If the steering never reacts, actedAt stays
        // NaN, which sorts below every number and fails the range.
        Assert.InRange(actedAt, 1f + delay - 0.001f, 1f + delay + Frame + 0.001f);
        Assert.Equal(actedAt, fingerMovedAt);
    }

    [Fact]
    public void The_perfect_finger_is_exactly_at_the_line_picked_every_frame()
    {
        var steering = new Steering(BotSkill.Perfect, 1);
        steering.Begin(0f, 0f);
        for (int frame = 1; frame <= 600; frame++)
        {
            // The swing of 3.7 stays inside the -4 to 4 handed to Step, so the comparison can be
            // exact, with no tolerance.
            float planned = MathF.Sin(frame * 0.05f) * 3.7f;
            Assert.Equal(planned, steering.Step(planned, frame * Frame, -4f, 4f));
        }
    }

    [Theory]
    [InlineData("good")]
    [InlineData("careless")]
    public void A_human_finger_overshoots_a_little_comes_back_and_keeps_to_its_speed_and_acceleration(string name)
    {
        Assert.True(BotSkill.TryParse(name, out var skill));
        var settings = skill.Finger!.Value;
        var finger = new Finger(settings);
        finger.Reset(0f);

        float highest = 0f;
        float lastSpeed = 0f;
        for (int frame = 0; frame < 120; frame++)
        {
            float x = finger.Step(3f, Frame);
            // The furthest point has to be kept on the way, because the finger's final position
            // says nothing about an overshoot.
            highest = MathF.Max(highest, x);
            Assert.True(MathF.Abs(finger.Speed) <= settings.MaxSpeed + 1e-4f, $"speed {finger.Speed}");
            // Within one frame the speed may change by at most acceleration times frame length;
            // the extra 1e-3 absorbs float rounding.
            Assert.True(MathF.Abs(finger.Speed - lastSpeed) <= (settings.MaxAcceleration * Frame) + 1e-3f, $"speed change {finger.Speed - lastSpeed}");
            lastSpeed = finger.Speed;
        }

        // Past the line by 2 % to 25 % of the move, then settled on it within two seconds.
        Assert.InRange(highest, 3f * 1.02f, 3f * 1.25f);
        Assert.InRange(finger.X, 2.98f, 3.02f);
    }

    [Fact]
    public void A_long_frame_moves_the_finger_along_the_same_path_as_short_ones()
    {
        var settings = BotSkill.Good.Finger!.Value;
        var smooth = new Finger(settings);
        var jerky = new Finger(settings);
        smooth.Reset(0f);
        jerky.Reset(0f);
        for (int frame = 0; frame < 60; frame++)
        {
            smooth.Step(3f, Frame);
        }

        // One call covers the same second as the sixty short steps above, so a finger that took a
        // long frame as one crude jump would end up elsewhere.
        jerky.Step(3f, 1f);

        Assert.Equal(smooth.X, jerky.X, 0.05f);
    }

    [Fact]
    public void Slips_come_from_the_seed_now_and_then_to_a_neighbouring_line_and_back()
    {
        var skill = BotSkill.Good;
        var offsets = Slips(skill, 11);

        Assert.Equal(offsets, Slips(skill, 11));
        Assert.NotEqual(offsets, Slips(skill, 12));

        // Ten minutes of play at six a minute, each 0.3 to 0.7 s long and at most a slip's size away.
        var runs = new List<(float Size, int Frames)>();
        for (int i = 0; i < offsets.Count; i++)
        {
            // A run starts where a non-zero offset differs from the one before, so two slips of
            // different size back to back count as two.
            if (offsets[i] != 0f && (i == 0 || offsets[i - 1] != offsets[i]))
            {
                int end = i;
                while (end < offsets.Count && offsets[end] == offsets[i])
                {
                    end++;
                }

                runs.Add((offsets[i], end - i));
            }
        }

        // Sixty slips are expected in the 600 seconds, and the range allows half as many either
        // way.
        Assert.InRange(runs.Count, 30, 90);
        Assert.All(runs, run => Assert.InRange(MathF.Abs(run.Size), 0.5f * skill.SlipSize, skill.SlipSize));
        // Runs are counted in whole frames, so a hold can measure up to one frame shorter or
        // longer than it was.
        Assert.All(runs, run => Assert.InRange(run.Frames * Frame, LaneSlips.MinHold - Frame, LaneSlips.MaxHold + Frame));
        Assert.DoesNotContain(Slips(BotSkill.Perfect, 11), o => o != 0f);
    }

    [Theory]
    [InlineData("perfect", 0f, false)]
    [InlineData("good", 0.25f, false)]
    [InlineData("careless", 0.4f, true)]
    public void A_skill_misjudges_the_width_of_its_share_of_obstacles_by_a_bounded_amount(string name, float share, bool ignoresWhatPassesOverhead)
    {
        Assert.True(BotSkill.TryParse(name, out var skill));
        var reading = new RoadReading(skill, 4);
        reading.Look(2000);

        int misread = 0;
        for (int i = 0; i < 2000; i++)
        {
            float narrowing = reading.Narrowing(i);
            if (narrowing > 0f)
            {
                misread++;
                Assert.InRange(narrowing, 0.3f * skill.MaxMisread, skill.MaxMisread);
            }
        }

        // For "good" this means 400 to 600 misread obstacles out of 2000. For "perfect" the range
        // closes to exactly zero.
        Assert.InRange(misread / 2000f, share * 0.8f, share * 1.2f);
        Assert.Equal(ignoresWhatPassesOverhead, reading.Ignores(hitsBody: false));
        Assert.False(reading.Ignores(hitsBody: true));
    }

    private static List<float> Slips(BotSkill skill, int seed)
    {
        var slips = new LaneSlips(skill.SlipsPerMinute, skill.SlipSize, seed);
        var offsets = new List<float>();
        for (int frame = 1; frame <= 600 * 60; frame++)
        {
            offsets.Add(slips.Offset(frame * Frame, Frame));
        }

        return offsets;
    }
}
