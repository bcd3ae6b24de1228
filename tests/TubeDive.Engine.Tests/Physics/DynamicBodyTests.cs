/*
 * Runs dynamic bodies through whole frames in a real host and checks where they end up. Drop makes
 * a body and Ground a static floor; each test then advances the host and reads position, velocity,
 * sleep state or the world's body counts. A frame is 1/60 of a second here, so expected distances
 * and speeds come from plain mechanics with g = 9.81. Each test has its own host, so bodies and
 * ground never carry over from one to another.
 */
using System.Numerics;
using TubeDive.Engine.Hosting;
using TubeDive.Engine.Physics;
using TubeDive.Engine.Tests.Support;

namespace TubeDive.Engine.Tests.Physics;

/// <summary>Bodies the physics world moves itself: falling, landing, bouncing, sliding, resting, switching off.</summary>
public sealed class DynamicBodyTests
{
    /// <summary>
    /// Size serves as both the sphere's radius and the box's half extent, so either shape rests
    /// with its centre at ground height plus size.
    /// </summary>
    private static DynamicBody Drop(GameHost host, Vector3 from, BodyShape shape = BodyShape.Sphere, float restitution = 0.3f, float friction = 0.5f, float size = 0.5f)
    {
        var go = host.Build("ball", g =>
        {
            var b = g.AddComponent<DynamicBody>();
            b.Shape = shape;
            b.Radius = size;
            b.HalfExtents = new Vector3(size);
            b.Restitution = restitution;
            b.Friction = friction;
        });
        // The position is set after the build but before any frame runs, so the body's first step
        // already starts from here.
        go.Transform.Position = from;
        return go.GetComponent<DynamicBody>()!;
    }

    /// <summary>A ground box whose top face is at y = 0.</summary>
    private static void Ground(GameHost host, float pitch = 0f) =>
        host.Spawn("ground").Place(0f, 0f, 0f, pitch: pitch).Box(40f, 2f, 40f).Center = new Vector3(0f, -1f, 0f);

    [Theory]
    [InlineData(BodyShape.Sphere, 0.5f)]
    [InlineData(BodyShape.Box, 0.25f)]
    public void A_body_dropped_on_the_ground_falls_bounces_and_comes_to_rest_on_it(BodyShape shape, float size)
    {
        using var host = TestHosts.Empty();
        Ground(host);
        var ball = Drop(host, new Vector3(0f, 5f, 0f), shape, size: size);

        float lowest = float.MaxValue;
        float highestAfterFirstContact = float.MinValue;
        bool touched = false;
        for (int frame = 0; frame < 300; frame++)
        {
            host.RunFrames(1);
            float y = ball.Transform.Position.Y;
            lowest = Math.Min(lowest, y);
            // Contact is latched, because IsTouching may turn false again while the body is in the
            // air after a bounce.
            touched |= ball.IsTouching;
            if (touched)
            {
                highestAfterFirstContact = Math.Max(highestAfterFirstContact, y);
            }
        }

        // It never sinks into the ground, it bounced (rose again), and it lies on it, asleep.
        Assert.True(lowest >= size - 0.02f, $"sank to {lowest}");
        // The body must rise at least 0.05 above its resting height after contact, yet never above
        // the 5 it was dropped from.
        Assert.InRange(highestAfterFirstContact, size + 0.05f, 5f);
        Assert.Equal(size, ball.Transform.Position.Y, 2);
        Assert.True(ball.IsSleeping);
        // Exact equality is meant: a sleeping body has its velocity set to zero, not merely close
        // to it.
        Assert.Equal(Vector3.Zero, ball.Velocity);
        // A sleeping body no longer counts as moving, though it still exists.
        Assert.Equal(0, host.Physics.MovingBodyCount);
    }

    [Fact]
    public void The_ground_plane_holds_bodies_where_there_is_no_collider()
    {
        using var host = TestHosts.Empty();
        // No collider is spawned, so the plane alone stops the fall: −2 plus the half extent 0.4
        // gives a resting centre of −1.6.
        host.Physics.GroundHeight = -2f;
        var box = Drop(host, new Vector3(3f, 1f, 0f), BodyShape.Box, size: 0.4f);

        host.RunFrames(240);

        Assert.Equal(-1.6f, box.Transform.Position.Y, 2);
        Assert.True(box.IsSleeping);
    }

    [Fact]
    public void A_livelier_body_bounces_higher_and_a_dead_one_does_not_bounce()
    {
        // Returns the greatest height of the ball's underside above the ground after first
        // contact. The centre falls from 4 to 0.5, a drop of 3.5, so a restitution of 0.8 should
        // give back about 3.5 × 0.64 ≈ 2.2.
        float Rebound(float restitution)
        {
            using var host = TestHosts.Empty();
            Ground(host);
            var ball = Drop(host, new Vector3(0f, 4f, 0f), restitution: restitution);
            bool fell = false;
            float best = 0f;
            for (int frame = 0; frame < 180; frame++)
            {
                host.RunFrames(1);
                fell |= ball.IsTouching;
                if (fell)
                {
                    best = Math.Max(best, ball.Transform.Position.Y - 0.5f);
                }
            }

            return best;
        }

        float dead = Rebound(0f);
        float some = Rebound(0.3f);
        float lively = Rebound(0.8f);
        Assert.True(dead < 0.01f, $"dead ball rose {dead}");

        // Height goes as the square of the bounce: 4 × 0.3² ≈ 0.31 and 4 × 0.8² ≈ 2.2 (a step's error aside).
        Assert.InRange(some, 0.2f, 0.45f);
        Assert.InRange(lively, 1.8f, 2.6f);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.5f, true)]
    public void Friction_stops_a_box_sliding_on_the_ground_and_none_lets_it_slide_on(float friction, bool stops)
    {
        using var host = TestHosts.Empty();
        Ground(host);
        // The box starts at its resting height with no bounce, so only friction can change its
        // sideways speed.
        var box = Drop(host, new Vector3(0f, 0.25f, 0f), BodyShape.Box, restitution: 0f, friction: friction, size: 0.25f);
        box.Velocity = new Vector3(4f, 0f, 0f);

        host.RunFrames(120);

        if (stops)
        {
            Assert.True(box.Velocity.X < 0.05f, $"still at {box.Velocity.X}");
            // A friction coefficient of 0.5 would stop it after about 4² / (2 × 0.5 × 9.81) ≈ 1.6
            // units, well inside this range.
            Assert.InRange(box.Transform.Position.X, 0.5f, 3f);
        }
        else
        {
            Assert.Equal(4f, box.Velocity.X, 2);
            // 120 frames are 2 seconds, and 4 units a second for 2 seconds is 8 units.
            Assert.Equal(8f, box.Transform.Position.X, 1);
        }
    }

    [Fact]
    public void Drag_holds_a_falling_body_at_the_speed_where_it_balances_gravity()
    {
        using var host = TestHosts.Empty();
        var body = Drop(host, new Vector3(0f, 100f, 0f));
        // Drag grows with speed until 2 × v equals 9.81, at about 4.9 down. Five seconds is long
        // enough to settle there, and the body falls only some 25 of its 100 units, so it meets
        // nothing.
        body.LinearDrag = 2f;

        host.RunFrames(300);

        Assert.Equal(-9.81f / 2f, body.Velocity.Y, 1);
    }

    [Fact]
    public void A_ball_on_a_tilted_ramp_rolls_down_it_resting_on_its_face()
    {
        using var host = TestHosts.Empty();
        Ground(host, pitch: -20f);
        var ball = Drop(host, new Vector3(0f, 2f, 0f), restitution: 0f, friction: 0.1f);

        host.RunFrames(60);
        float z1 = ball.Transform.Position.Z;
        host.RunFrames(30);
        float z2 = ball.Transform.Position.Z;

        // Pitching the ground down by 20° tilts its top towards −z (or +z): the ball moves along
        // it, one way, faster each moment, and sits on the face at its radius.
        Assert.True(MathF.Abs(z2) > MathF.Abs(z1) + 0.1f, $"{z1} → {z2}");
        Vector3 up = Vector3.Transform(Vector3.UnitY, TubeDive.Engine.Maths.EngineMath.FromEuler(-20f, 0f, 0f));
        // The ground's face passes through the origin, since the box centre lies one half-height
        // below it. The dot product with the face normal is therefore the ball's distance from the
        // face, which should be its radius.
        float height = Vector3.Dot(ball.Transform.Position, up);
        Assert.Equal(0.5f, height, 1);
        Assert.False(ball.IsSleeping);
    }

    [Fact]
    public void A_body_switched_off_stays_where_it_is_and_costs_nothing_until_switched_on()
    {
        using var host = TestHosts.Empty();
        var body = Drop(host, new Vector3(0f, 50f, 0f));
        // The limit is 1 second and the run lasts 1.5, so the body must stop by itself part of the
        // way through.
        body.SwitchOffAfter = 1f;

        host.RunFrames(90);
        Vector3 stoppedAt = body.Transform.Position;
        Assert.False(body.IsSimulated);
        // Free fall for 0.9 to 1.1 seconds covers about 4.0 to 5.9 units, which leaves a tolerance
        // of a few steps around the limit.
        Assert.InRange(stoppedAt.Y, 50f - (0.5f * 9.81f * 1.1f * 1.1f), 50f - (0.5f * 9.81f * 0.9f * 0.9f));

        host.RunFrames(120);
        Assert.Equal(stoppedAt, body.Transform.Position);
        Assert.Equal(0, host.Physics.MovingBodyCount);
        // A switched-off body stays registered with the world; it only drops out of the moving
        // count.
        Assert.Equal(1, host.Physics.DynamicBodyCount);

        body.SwitchOn();
        host.RunFrames(10);
        Assert.True(body.Transform.Position.Y < stoppedAt.Y);

        var still = Drop(host, new Vector3(5f, 10f, 0f));
        // Switched off before its first step, the body must not move at all, hence the exact
        // comparison below.
        still.SwitchOff();
        host.RunFrames(30);
        Assert.Equal(new Vector3(5f, 10f, 0f), still.Transform.Position);
    }

    [Fact]
    public void Bodies_on_switched_off_or_destroyed_objects_are_not_moved_and_leave_the_world()
    {
        using var host = TestHosts.Empty();
        var hidden = Drop(host, new Vector3(0f, 10f, 0f));
        var gone = Drop(host, new Vector3(2f, 10f, 0f));
        hidden.GameObject.SetActive(false);
        host.RunFrames(30);
        Assert.Equal(10f, hidden.Transform.Position.Y);

        gone.GameObject.World.Destroy(gone.GameObject);
        host.RunFrames(2);
        // The one left is the hidden body: deactivating its object stops its motion but keeps it
        // counted, while destroying an object removes its body.
        Assert.Equal(1, host.Physics.DynamicBodyCount);
    }

    [Fact]
    public void Setting_a_velocity_or_a_push_wakes_a_sleeping_body()
    {
        using var host = TestHosts.Empty();
        Ground(host);
        // Starting at its resting height leaves nothing to fall, so one second is enough to fall
        // asleep.
        var ball = Drop(host, new Vector3(0f, 0.5f, 0f));
        host.RunFrames(60);
        Assert.True(ball.IsSleeping);

        ball.AddImpulse(new Vector3(0f, 10f, 0f));
        Assert.False(ball.IsSleeping);
        // With the default mass of 1 an impulse of 10 adds exactly 10 to the velocity, and no step
        // has run yet to let gravity reduce it.
        Assert.Equal(10f, ball.Velocity.Y);
        host.RunFrames(20);
        Assert.True(ball.Transform.Position.Y > 1.5f);
    }

    [Fact]
    public void The_same_scene_moves_the_same_way_every_time()
    {
        static string Run()
        {
            using var host = TestHosts.Empty();
            Ground(host, pitch: 8f);
            var bodies = new List<DynamicBody>();
            for (int i = 0; i < 20; i++)
            {
                // Five columns by four rows, each body one unit higher than the last, so they land
                // at different times and may run into each other on the slope.
                var b = Drop(host, new Vector3((i % 5) - 2f, 3f + i, (i / 5) - 2f), i % 2 == 0 ? BodyShape.Sphere : BodyShape.Box, 0.5f, 0.3f, 0.3f);
                b.Velocity = new Vector3(i * 0.1f, 0f, -i * 0.05f);
                bodies.Add(b);
            }

            host.RunFrames(200);
            // The round-trip format keeps every digit of a float, so even the smallest difference
            // between two runs changes the string.
            return string.Join(";", bodies.Select(b => b.Transform.Position.ToString("R", System.Globalization.CultureInfo.InvariantCulture)));
        }

        Assert.Equal(Run(), Run());
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_mass_that_is_not_a_positive_number_is_refused(float mass)
    {
        using var host = TestHosts.Empty();
        var body = Drop(host, Vector3.Zero);
        // NaN needs its own case because it fails every comparison: a plain test for mass <= 0
        // would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = mass);
        // A refused value must leave the old mass in place.
        Assert.Equal(1f, body.Mass);
    }
}
