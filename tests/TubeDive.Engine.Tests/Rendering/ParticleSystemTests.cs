/*
 * Checks how a particle system emits, ages, moves and clears its particles by stepping a headless
 * host through fixed time steps and counting what is left. Tests get their system from Emitter,
 * which runs the configure callback while the object is still being built, so burst, lifetime and
 * play-on-awake values are in place before it wakes. Play only starts the system; the following
 * host step emits the burst, and those particles still have age zero when that step ends. The
 * expected numbers therefore count elapsed time from the second step on.
 */
using System.Numerics;
using TubeDive.Engine.Hosting;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Tests.Support;

namespace TubeDive.Engine.Tests.Rendering;

public sealed class ParticleSystemTests
{
    /// <summary>
    /// A quarter of a second is exact in binary, so four steps add up to exactly 1 s and ages can
    /// be compared at the very edge of a lifetime.
    /// </summary>
    private const float Step = 0.25f;

    [Fact]
    public void A_burst_plays_until_its_particles_have_lived_their_lifetime()
    {
        using var host = TestHosts.Empty();
        var fx = Emitter(host, ps =>
        {
            ps.BurstCount = 12;
            ps.StartLifetime = 1f;
        });

        Assert.False(fx.IsPlaying);
        fx.Play();
        Assert.True(fx.IsPlaying);

        host.Step(Step);
        Assert.Equal(12, fx.ParticleCount);
        Assert.All(fx.Particles.ToArray(), p => Assert.Equal(0f, p.Age));

        // Three more steps bring the age to 0.75 s, still short of the 1 s lifetime.
        host.RunFrames(3, Step);
        Assert.Equal(12, fx.ParticleCount);
        Assert.True(fx.IsPlaying);

        // The age now reaches 1 s, and a particle whose age equals its lifetime is gone. With
        // nothing alive and no loop, the system stops playing by itself.
        host.Step(Step);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsPlaying);
        Assert.False(fx.IsEmitting);
    }

    [Fact]
    public void Particles_with_a_range_of_lifetimes_die_one_by_one()
    {
        using var host = TestHosts.Empty();
        var fx = Emitter(host, ps =>
        {
            ps.BurstCount = 50;
            ps.StartLifetime = new FloatRange(0.5f, 2f);
        });
        fx.Play();
        // This step emits the burst at age zero, so counts[i] below is the number alive at age (i
        // + 1) × 0.25 s.
        host.Step(Step);

        var counts = new List<int>();
        // The cap of 20 ends the loop even if the system never stops playing, so a failure shows
        // up as an assertion and not as a hang.
        while (fx.IsPlaying && counts.Count < 20)
        {
            host.Step(Step);
            counts.Add(fx.ParticleCount);
        }

        Assert.False(fx.IsPlaying);
        // The eighth entry is age 2 s, the top of the range. Getting there also needs at least one
        // life longer than 1.75 s among the 50.
        Assert.Equal(8, counts.Count);
        Assert.Equal(50, counts[0]);
        Assert.True(counts[2] < 50, "lives shorter than 0.75 s have ended");
        Assert.True(counts[5] > 0, "the longest lives last up to 2 s");
        // Sorting the counts downwards must change nothing: without a loop no particle is added
        // after the burst, so the count can only stay level or drop.
        Assert.Equal(counts.OrderByDescending(c => c), counts);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        // Builds a fresh host for each call, so the seed is the only thing that differs between
        // runs. The positions are copied into an array before the host is disposed.
        Vector3[] Run(int seed)
        {
            using var host = new GameHost(new HeadlessBackend(), new GameHostOptions { Seed = seed, RethrowCallbackExceptions = true });
            var fx = Emitter(host, ps =>
            {
                ps.StartSpeed = new FloatRange(2f, 6f);
                ps.ShapeRadius = 0.5f;
            });
            fx.Play();
            // The first frame emits and the other two move the particles, so both the random start
            // points and the random speeds show in the positions.
            host.RunFrames(3, 0.1f);
            return fx.Particles.ToArray().Select(p => p.Position).ToArray();
        }

        Assert.Equal(Run(7), Run(7));
        Assert.NotEqual(Run(7), Run(8));
    }

    [Fact]
    public void Particles_fly_from_the_emitter_fall_and_change_colour_and_size()
    {
        using var host = TestHosts.Empty();
        var green = new Color(0f, 1f, 0f);
        var fx = Emitter(host, ps =>
        {
            ps.Transform.Position = new Vector3(0f, 3f, 0f);
            // Turning by −90° about x points the emitter's forward axis straight up, which is why
            // the cone is measured against UnitY below.
            ps.Transform.EulerAngles = new Vector3(-90f, 0f, 0f);
            ps.Shape = ParticleShape.Cone;
            ps.ConeAngle = 10f;
            ps.StartSpeed = 4f;
            ps.StartSize = 1f;
            ps.EndSizeScale = 0f;
            ps.GravityModifier = 1f;
            ps.StartLifetime = 2f;
            ps.StartColor = green;
            ps.EndColor = new Color(0f, 1f, 0f, 0f);
            ps.BurstCount = 20;
        });
        fx.Play();
        host.Step(Step);
        Assert.All(fx.Particles.ToArray(), p =>
        {
            Assert.Equal(new Vector3(0f, 3f, 0f), p.Position);
            Assert.True(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitY) >= MathF.Cos(10.01f * MathF.PI / 180f), "inside the cone around the emitter's forward axis (pointing up)");
            Assert.Equal(4f, p.Velocity.Length(), 4);
        });
        // Velocities are kept by index for the comparison below. That works because nothing is
        // emitted or dies in the next second, so the particles keep their places.
        Vector3[] start = fx.Particles.ToArray().Select(p => p.Velocity).ToArray();

        // Four steps make 1 s, half of the 2 s life: size goes from 1 to 0.5, alpha from 1 to 0.5,
        // and the vertical speed drops by one second of gravity.
        host.RunFrames(4, Step);

        Particle[] now = fx.Particles.ToArray();
        for (int i = 0; i < now.Length; i++)
        {
            Assert.Equal(start[i].Y - (ParticleSystem.Gravity * 1f), now[i].Velocity.Y, 3);
            Assert.Equal(0.5f, now[i].Color.A, 4);
            Assert.Equal(0.5f, now[i].Size, 4);
            Assert.Equal(green with { A = 0.5f }, now[i].Color);
        }
    }

    [Fact]
    public void A_new_start_colour_applies_to_the_next_burst_only()
    {
        using var host = TestHosts.Empty();
        var yellow = new Color(1f, 235f / 255f, 4f / 255f);
        var fx = Emitter(host, ps => ps.BurstCount = 3);
        fx.Play();
        host.Step(Step);

        fx.StartColor = yellow;
        // The first three particles are still alive, so the second Play adds a burst beside them,
        // and only the new ones take the yellow.
        fx.Play();
        host.Step(Step);

        Color[] colours = fx.Particles.ToArray().Select(p => p.Color).ToArray();
        Assert.Equal(3, colours.Count(c => c == Color.White));
        Assert.Equal(3, colours.Count(c => c == yellow));
    }

    [Fact]
    public void A_looping_system_emits_each_cycle_until_stopped()
    {
        using var host = TestHosts.Empty();
        var fx = Emitter(host, ps =>
        {
            ps.Loop = true;
            ps.Duration = 1f;
            ps.BurstCount = 2;
            ps.EmissionRate = 8f;
            ps.StartLifetime = 10f;
        });
        fx.Play();

        // The first frame emits at time 0 and the other eight cover 2 s, giving 3 × 2 + 2 × 8 =
        // 22. Lives of 10 s keep deaths out of the count.
        host.RunFrames(9, Step);

        // Two seconds: a burst of 2 as each cycle starts (at 0, 1 and 2 s) and 8 a second in between.
        Assert.Equal(22, fx.ParticleCount);
        Assert.True(fx.IsEmitting);

        // A plain stop ends emission but leaves living particles, and the system counts as playing
        // while they last. Another second of looping would have added ten.
        fx.Stop();
        host.RunFrames(4, Step);
        Assert.Equal(22, fx.ParticleCount);
        Assert.True(fx.IsPlaying);

        fx.Stop(clear: true);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void Emission_stops_at_the_particle_limit_and_switching_off_clears()
    {
        using var host = TestHosts.Empty();
        var fx = Emitter(host, ps =>
        {
            ps.MaxParticles = 5;
            ps.BurstCount = 8;
        });
        fx.Play();
        // Four emitted by hand plus a burst of 8 ask for 12 particles, and the limit keeps 5.
        fx.Emit(4);
        host.Step(Step);
        Assert.Equal(5, fx.ParticleCount);

        // Switching off clears at once; no step is needed before the count reads zero.
        fx.GameObject.SetActive(false);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_plays_each_time_the_system_is_switched_on()
    {
        using var host = TestHosts.Empty();
        var fx = Emitter(host, ps =>
        {
            ps.PlayOnAwake = true;
            ps.BurstCount = 4;
        });
        host.Step(Step);
        Assert.Equal(4, fx.ParticleCount);

        fx.GameObject.SetActive(false);
        fx.GameObject.SetActive(true);
        host.Step(Step);
        // Four means both that the old burst was cleared and that a new one played; 8 or 0 would
        // show one of them missing.
        Assert.Equal(4, fx.ParticleCount);
    }

    /// <summary>A particle system built the way a scene builder does: fields first, then it wakes.</summary>
    private static ParticleSystem Emitter(GameHost host, Action<ParticleSystem> configure) =>
        host.Build("fx", go => configure(go.AddComponent<ParticleSystem>())).GetComponent<ParticleSystem>()!;
}
