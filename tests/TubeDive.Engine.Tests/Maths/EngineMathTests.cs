using System.Numerics;
using TubeDive.Engine.Maths;
using TubeDive.Engine.Tests.Support;

namespace TubeDive.Engine.Tests.Maths;

public sealed class EngineMathTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f, 10f, 20f, 30f)]
    [InlineData(350f, 10f, 180f, 350f, 10f, 180f)]
    [InlineData(45f, 270f, 90f, 45f, 270f, 90f)]
    [InlineData(80f, 170f, 350f, 80f, 170f, 350f)]
    [InlineData(300f, 359f, 1f, 300f, 359f, 1f)]
    [InlineData(-30f, -45f, -60f, 330f, 315f, 300f)]
    [InlineData(-10f, 400f, -370f, 350f, 40f, 350f)]
    [InlineData(0f, 735f, 0f, 0f, 15f, 0f)]
    public void Euler_angles_survive_a_round_trip_through_a_rotation_normalised_to_0_360(
        float x, float y, float z, float ex, float ey, float ez)
    {
        Vector3 back = EngineMath.ToEuler(EngineMath.FromEuler(new Vector3(x, y, z)));

        Approx.Angles(new Vector3(ex, ey, ez), back);
        foreach (float angle in new[] { back.X, back.Y, back.Z })
        {
            Assert.InRange(angle, 0f, 359.9999f);
        }
    }

    [Theory]
    [InlineData(90f, 30f, 20f)]
    [InlineData(270f, 200f, 45f)]
    [InlineData(-90f, 10f, 0f)]
    public void Looking_straight_up_or_down_gives_angles_of_the_same_rotation_with_no_roll(float x, float y, float z)
    {
        Quaternion q = EngineMath.FromEuler(x, y, z);

        Vector3 back = EngineMath.ToEuler(q);

        Assert.Equal(0f, back.Z);
        Approx.SameRotation(q, EngineMath.FromEuler(back));
    }

    public static TheoryData<Vector3, Vector3, Vector3> TurnedAxes => new()
    {
        // +z forward, +y up, +x right: a yaw turns forward to the right, a pitch tips it down,
        // a roll lifts the right side.
        { new Vector3(0f, 90f, 0f), Vector3.UnitZ, Vector3.UnitX },
        { new Vector3(90f, 0f, 0f), Vector3.UnitZ, -Vector3.UnitY },
        { new Vector3(0f, 0f, 90f), Vector3.UnitX, Vector3.UnitY },
        { new Vector3(0f, 180f, 0f), Vector3.UnitX, -Vector3.UnitX },

        // Order z, then x, then y; each pair gives a different result in any other order.
        { new Vector3(90f, 90f, 0f), Vector3.UnitY, Vector3.UnitX },
        { new Vector3(0f, 90f, 90f), Vector3.UnitX, Vector3.UnitY },
        { new Vector3(90f, 0f, 90f), Vector3.UnitX, Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(TurnedAxes))]
    public void Euler_rotations_turn_axes_z_first_then_x_then_y(Vector3 euler, Vector3 axis, Vector3 expected)
    {
        Approx.Equal(expected, Vector3.Transform(axis, EngineMath.FromEuler(euler)));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(360f, 0f)]
    [InlineData(725f, 5f)]
    [InlineData(-10f, 350f)]
    [InlineData(-360f, 0f)]
    [InlineData(-0.00001f, 0f)]
    [InlineData(359.5f, 359.5f)]
    public void Repeat360_brings_any_angle_into_0_to_360_exclusive(float degrees, float expected)
    {
        float r = EngineMath.Repeat360(degrees);

        Assert.Equal(expected, r, 3);
        Assert.True(r >= 0f && r < 360f, $"{r} is outside [0, 360)");
    }

    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(720f, 30f, 30f)]
    [InlineData(90f, 90f, 0f)]
    public void DeltaAngle_is_the_shortest_signed_turn(float a, float b, float expected)
    {
        Assert.Equal(expected, EngineMath.DeltaAngle(a, b), 3);
    }

    [Theory]
    [InlineData(0f, 10f, 0.25f, 2.5f)]
    [InlineData(0f, 10f, -1f, 0f)]
    [InlineData(0f, 10f, 2f, 10f)]
    [InlineData(10f, 0f, 0.5f, 5f)]
    public void Lerp_is_clamped_to_its_end_points(float a, float b, float t, float expected)
    {
        Assert.Equal(expected, EngineMath.Lerp(a, b, t), 5);
        Assert.Equal(Math.Clamp(t, 0f, 1f), EngineMath.InverseLerp(a, b, expected), 5);
    }

    [Fact]
    public void InverseLerp_of_an_empty_range_and_MoveTowards_do_not_overshoot()
    {
        Assert.Equal(0f, EngineMath.InverseLerp(3f, 3f, 3f));
        Assert.Equal(1.5f, EngineMath.MoveTowards(1f, 5f, 0.5f));
        Assert.Equal(0.5f, EngineMath.MoveTowards(1f, -5f, 0.5f));
        Assert.Equal(5f, EngineMath.MoveTowards(4.8f, 5f, 0.5f));
    }
}
