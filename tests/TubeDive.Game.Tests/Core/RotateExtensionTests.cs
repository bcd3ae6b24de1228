/*
 * Checks that LocalSingleAngle reports local rotation as signed degrees, whether it was set as
 * Euler angles or as a quaternion. Each test turns a new object in a headless scene and compares
 * to three decimals.
 */
using System.Numerics;
using TubeDive.Game.Core;
using TubeDive.Game.Tests.Support;

namespace TubeDive.Game.Tests.Core;

public sealed class RotateExtensionTests
{
    /// <summary>
    /// Angles above 180 lose a full turn, so 350 reads as -10 and 181 as -179, while 180 itself and
    /// the negative input -30 come back unchanged.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 180f, -10f, 10f, 180f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(181f, 270f, 359f, -179f, -90f, -1f)]
    [InlineData(-30f, 45f, 90f, -30f, 45f, 90f)]
    public void Local_angles_read_as_signed_degrees(float x, float y, float z, float ex, float ey, float ez)
    {
        using var game = new GameTestHost();
        game.Step();
        var t = game.Host.SceneManager.ActiveScene.CreateObject("Turned").Transform;

        t.LocalEulerAngles = new Vector3(x, y, z);
        Vector3 signed = t.LocalSingleAngle();

        Assert.Equal(ex, signed.X, 3);
        Assert.Equal(ey, signed.Y, 3);
        Assert.Equal(ez, signed.Z, 3);
    }

    [Fact]
    public void A_rotation_set_as_a_quaternion_reads_the_same_way()
    {
        using var game = new GameTestHost();
        game.Step();
        var t = game.Host.SceneManager.ActiveScene.CreateObject("Steered").Transform;

        // A steering turn of 20° to the left about the up axis.
        t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -20f * MathF.PI / 180f);

        Assert.Equal(-20f, t.LocalSingleAngle().Y, 3);
    }
}
