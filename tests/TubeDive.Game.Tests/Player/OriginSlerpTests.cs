using System.Numerics;
using TubeDive.Game.Player;

namespace TubeDive.Game.Tests.Player;

public sealed class OriginSlerpTests
{
    public static TheoryData<Vector3, Vector3, float, Vector3> Blends => new()
    {
        // Equal lengths: halfway turns along the arc, where a straight blend would cut inside it (0, 0, 4).
        { new Vector3(3f, 0f, 4f), new Vector3(-3f, 0f, 4f), 0.5f, new Vector3(0f, 0f, 5f) },
        { new Vector3(3f, 0f, 4f), new Vector3(0f, 5f, 0f), 1f, new Vector3(0f, 5f, 0f) },
        { new Vector3(3f, 0f, 4f), new Vector3(0f, 5f, 0f), 0f, new Vector3(3f, 0f, 4f) },
        // One direction: only the length moves.
        { new Vector3(1f, 0f, 0f), new Vector3(3f, 0f, 0f), 0.5f, new Vector3(2f, 0f, 0f) },
        // From the origin there is no direction to turn: a straight blend.
        { Vector3.Zero, new Vector3(2f, 0f, 0f), 0.25f, new Vector3(0.5f, 0f, 0f) },
        // Opposite directions still turn, about an axis square to the start, and never pass the origin.
        { new Vector3(1f, 0f, 0f), new Vector3(-1f, 0f, 0f), 0.5f, new Vector3(0f, 1f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Blends))]
    public void Turns_by_the_fraction_of_the_angle_and_blends_the_lengths(Vector3 from, Vector3 to, float t, Vector3 expected)
    {
        Vector3 blended = OriginSlerp.Unclamped(from, to, t);

        Assert.Equal(expected.X, blended.X, 4);
        Assert.Equal(expected.Y, blended.Y, 4);
        Assert.Equal(expected.Z, blended.Z, 4);
    }
}
