/*
 * Checks that the seeded source repeats itself for a given seed and keeps to its ranges, including
 * empty, reversed and extreme ones. Repeatability is tested by comparing lists from Draws; the
 * ranges and the sphere are sampled many times from fixed seeds, so a statistical check gives the
 * same outcome on every run.
 */
using TubeDive.Engine.Hosting;
using TubeDive.Engine.Random;

namespace TubeDive.Engine.Tests.Random;

public sealed class SeededRandomTests
{
    /// <summary>
    /// Mixes four kinds of draw in a fixed order, giving 200 numbers, so a kind that used up a
    /// different amount of the sequence would shift all that follow. Integers below 1000 convert to
    /// float exactly.
    /// </summary>
    private static List<float> Draws(IRandomSource random)
    {
        var draws = new List<float>();
        for (int i = 0; i < 50; i++)
        {
            draws.Add(random.Range(0, 1000));
            draws.Add(random.Range(-2f, 2f));
            draws.Add(random.Value);
            draws.Add(random.InsideUnitSphere.X);
        }

        return draws;
    }

    [Fact]
    public void The_same_seed_gives_the_same_numbers_and_another_seed_others()
    {
        Assert.Equal(Draws(new SeededRandom(42)), Draws(new SeededRandom(42)));
        Assert.Equal(Draws(new SeededRandom(-7)), Draws(new SeededRandom(-7)));
        Assert.NotEqual(Draws(new SeededRandom(42)), Draws(new SeededRandom(43)));
        Assert.NotEqual(Draws(new SeededRandom(0)), Draws(new SeededRandom(-1)));

        using var host = new GameHost(new HeadlessBackend(), new GameHostOptions { Seed = 42 });
        // The host's source must still be at its start, so building a host may not draw from it.
        Assert.Equal(Draws(new SeededRandom(42)), Draws(host.Random));
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-5, 5)]
    [InlineData(7, 8)]
    [InlineData(int.MinValue, int.MinValue + 4)]
    [InlineData(int.MaxValue - 4, int.MaxValue)]
    public void Int_ranges_include_the_minimum_and_exclude_the_maximum_and_reach_every_value(int min, int max)
    {
        var random = new SeededRandom(5);
        var seen = new HashSet<int>();

        for (int i = 0; i < 2000; i++)
        {
            int v = random.Range(min, max);
            // InRange includes both ends, hence max - 1 for an exclusive maximum.
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }

        // With at most ten values and 2000 draws, missing one is practically impossible.
        Assert.Equal(max - min, seen.Count);
    }

    [Fact]
    public void The_whole_int_range_stays_in_bounds_and_an_empty_range_gives_its_minimum()
    {
        var random = new SeededRandom(9);
        bool negative = false;
        bool positive = false;
        for (int i = 0; i < 1000; i++)
        {
            // The width of this range is 4294967295, which overflows an int.
            int v = random.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, v);
            negative |= v < 0;
            positive |= v > 0;
        }

        Assert.True(negative && positive);
        Assert.Equal(4, random.Range(4, 4));
        // A reversed range counts as empty and gives its first argument.
        Assert.Equal(4, random.Range(4, -10));
        Assert.Equal(2.5f, random.Range(2.5f, 2.5f));
        Assert.Equal(2.5f, random.Range(2.5f, 1f));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-3.5f, 12.25f)]
    [InlineData(0.1f, 0.3f)]
    [InlineData(1000000f, 1000000.1f)]
    public void Float_ranges_stay_within_both_ends_and_spread_across_them(float min, float max)
    {
        var random = new SeededRandom(11);
        float low = float.MaxValue;
        float high = float.MinValue;

        for (int i = 0; i < 5000; i++)
        {
            float v = random.Range(min, max);
            Assert.InRange(v, min, max);
            low = Math.Min(low, v);
            high = Math.Max(high, v);
        }

        float width = max - min;
        // Near 1000000 floats are 0.0625 apart, so the last case has just three values: 1000000,
        // 1000000.0625 and 1000000.125. Passing it means hitting both ends.
        Assert.True(low <= min + (width * 0.01f) && high >= max - (width * 0.01f), $"spread {low}..{high}");
    }

    [Fact]
    public void Points_inside_the_unit_sphere_never_leave_it_and_fill_it()
    {
        var random = new SeededRandom(3);
        int outerShell = 0;
        var sum = System.Numerics.Vector3.Zero;

        for (int i = 0; i < 10000; i++)
        {
            var p = random.InsideUnitSphere;
            Assert.True(p.Length() <= 1f, $"{p} is outside the sphere");
            if (p.Length() > 0.9f)
            {
                outerShell++;
            }

            sum += p;
        }

        // A uniform ball has 27% of its volume beyond 0.9 of the radius, and its centre at the origin.
        Assert.InRange(outerShell, 2300, 3100);
        // For a uniform ball the mean of 10000 points typically lies about 0.008 from the origin,
        // so 0.05 leaves ample room.
        Assert.True((sum / 10000f).Length() < 0.05f);
    }
}
