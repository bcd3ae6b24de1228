/*
 * Checks how frame time turns into fixed steps of 0.02 s, and how time scale, the longest allowed
 * frame and odd deltas affect the clock. Watched builds a host with one Clockwatcher on it; a test
 * steps the host and then compares the counts and deltas the component gathered with the totals on
 * host.Time. The caller of Watched owns the host and has to dispose it.
 */
using TubeDive.Engine.Hosting;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Tests.Support;

namespace TubeDive.Engine.Tests.Timing;

public sealed class FixedStepTests
{
    /// <summary>Counts fixed steps and notes the clock as each callback sees it.</summary>
    private sealed class Clockwatcher : Component
    {
        public int FixedSteps;
        /// <summary>
        /// Kept apart from FrameDeltas because the same Time.DeltaTime reads 0.02 inside
        /// FixedUpdate and the frame's own delta inside Update.
        /// </summary>
        public readonly List<float> FixedDeltas = new();
        public readonly List<float> FrameDeltas = new();

        protected internal override void FixedUpdate()
        {
            FixedSteps++;
            FixedDeltas.Add(Time.DeltaTime);
            Assert.True(Time.InFixedStep);
        }

        protected internal override void Update()
        {
            FrameDeltas.Add(Time.DeltaTime);
            Assert.False(Time.InFixedStep);
        }
    }

    private static (GameHost Host, Clockwatcher Watcher) Watched()
    {
        var host = TestHosts.Empty();
        return (host, host.Spawn("watcher").AddComponent<Clockwatcher>());
    }

    /// <summary>
    /// Steps are the played time divided by 0.02: 60 frames of 1/60 s make 1 s and 50 steps, so
    /// single frames get 0 or 1. The last step falls due right at the end of the last frame, so
    /// rounding in the sum must not lose it.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60, 50, 0, 1)]
    [InlineData(0.1f, 10, 50, 5, 5)]
    [InlineData(0.02f, 100, 100, 1, 1)]
    [InlineData(1f / 144f, 144, 50, 0, 1)]
    public void Fixed_steps_follow_the_clock_at_0_02_seconds_each(float dt, int frames, int expectedSteps, int minPerFrame, int maxPerFrame)
    {
        var (host, watcher) = Watched();
        // A variable from a deconstruction cannot itself be declared with using, so this second
        // one, an ordinary variable named _, disposes the host.
        using var _ = host;

        var perFrame = new List<int>();
        for (int i = 0; i < frames; i++)
        {
            host.Step(dt);
            perFrame.Add(host.FixedStepsLastFrame);
        }

        Assert.Equal(expectedSteps, watcher.FixedSteps);
        Assert.Equal(expectedSteps, perFrame.Sum());
        Assert.All(perFrame, n => Assert.InRange(n, minPerFrame, maxPerFrame));
        Assert.All(watcher.FixedDeltas, d => Assert.Equal(0.02f, d));
        Assert.All(watcher.FrameDeltas, d => Assert.Equal(dt, d));
        Assert.Equal(expectedSteps * 0.02f, host.Time.FixedTime, 3);
        Assert.Equal(frames, host.Time.FrameCount);
    }

    /// <summary>
    /// Scale changes how many fixed steps run, not their length: 1 s of real time gives 0.5 s of
    /// game time, which is 25 steps of 0.02 s.
    /// </summary>
    [Fact]
    public void Half_time_scale_halves_game_time_and_fixed_steps_but_not_real_time()
    {
        var (host, watcher) = Watched();
        using var _ = host;
        host.Time.TimeScale = 0.5f;

        host.RunFrames(60, 1f / 60f);

        Assert.Equal(25, watcher.FixedSteps);
        Assert.Equal(0.5f, host.Time.Time, 4);
        Assert.Equal(1f, host.Time.UnscaledTime, 4);
        Assert.Equal(1f / 120f, host.Time.DeltaTime, 6);
        Assert.Equal(1f / 60f, host.Time.UnscaledDeltaTime, 6);
        Assert.All(watcher.FixedDeltas, d => Assert.Equal(0.02f, d));
    }

    [Fact]
    public void Time_scale_zero_freezes_game_time_and_fixed_steps()
    {
        var (host, watcher) = Watched();
        using var _ = host;
        host.Step(0.02f);
        // Set after one normal frame, so the single step and the 0.02 s must stay unchanged while
        // the frame count still climbs to 31. Zero is a valid scale; a negative one is refused.
        host.Time.TimeScale = 0f;

        host.RunFrames(30, 0.02f);

        Assert.Equal(1, watcher.FixedSteps);
        Assert.Equal(0.02f, host.Time.Time, 6);
        Assert.Equal(31, host.Time.FrameCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Time.TimeScale = -1f);
    }

    /// <summary>
    /// The 5 s row fixes the order: cut to 1/3 and then halved gives 1/6 s and 8 steps, while
    /// scaling first would give 2.5 s, cut to 1/3. Leftover time makes no step: 1/3 s holds 16
    /// steps (0.32 s).
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f / 3f, 16)]
    [InlineData(5f, 0.5f, 1f / 6f, 8)]
    [InlineData(0.25f, 1f, 0.25f, 12)]
    public void A_frame_longer_than_the_maximum_is_cut_to_a_third_of_a_second_before_scaling(
        float rawDelta, float timeScale, float expectedDelta, int expectedSteps)
    {
        var (host, watcher) = Watched();
        using var _ = host;
        host.Time.TimeScale = timeScale;

        host.Step(rawDelta);

        Assert.Equal(1f / 3f, host.Time.MaximumDeltaTime, 6);
        Assert.Equal(expectedDelta, host.Time.DeltaTime, 6);
        Assert.Equal(expectedDelta, host.Time.Time, 6);
        Assert.Equal(expectedSteps, watcher.FixedSteps);
    }

    [Fact]
    public void FrameCount_starts_at_zero_and_counts_every_step_including_empty_ones()
    {
        using var host = TestHosts.Empty();
        Assert.Equal(0, host.Time.FrameCount);

        host.Step(0f);
        host.Step(0.5f);
        // NaN counts as an empty frame and must not spoil the clock, so the total stays at the 1/3
        // s left from the 0.5 s frame.
        host.Step(float.NaN);

        Assert.Equal(3, host.Time.FrameCount);
        Assert.Equal(1f / 3f, host.Time.Time, 6);
    }
}
