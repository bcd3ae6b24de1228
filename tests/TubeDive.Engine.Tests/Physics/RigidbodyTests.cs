/*
 * Covers three separate rules: which body a collider belongs to, how frozen axes limit a body's
 * moves, and how layer numbers become mask bits. The body tests spawn objects into an empty host
 * and read the results directly, mostly without a step. The mask tests need no host at all.
 */
using System.Numerics;
using TubeDive.Engine.Maths;
using TubeDive.Engine.Physics;
using TubeDive.Engine.Tests.Support;

namespace TubeDive.Engine.Tests.Physics;

public sealed class RigidbodyTests
{
    [Fact]
    public void A_collider_belongs_to_the_nearest_body_up_its_hierarchy_and_to_the_next_once_that_one_dies()
    {
        using var host = TestHosts.Empty();
        var player = host.Spawn("player");
        var outer = player.AddComponent<Rigidbody>();
        var stack = host.Spawn("stack", player.Transform);
        var inner = stack.AddComponent<Rigidbody>();
        var tube = host.Spawn("tube", stack.Transform).Capsule(0.3f, 1f);
        var loose = host.Spawn("loose").Sphere(1f);

        Assert.Same(inner, tube.AttachedRigidbody);
        Assert.Null(loose.AttachedRigidbody);

        // The new owner must show before the next step, and the step below must not change it.
        // Ownership is found by walking up the parents, so detaching the tube leaves it with no
        // body.
        tube.Destroy(inner);
        Assert.Same(outer, tube.AttachedRigidbody);

        host.Step(0.02f);
        Assert.Same(outer, tube.AttachedRigidbody);
        tube.Transform.SetParent(null);
        Assert.Null(tube.AttachedRigidbody);
    }

    [Fact]
    public void Moving_a_body_keeps_its_frozen_axes()
    {
        using var host = TestHosts.Empty();
        var body = host.Spawn("player").Place(1f, 2f, 3f).AddComponent<Rigidbody>();
        body.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;

        body.MovePosition(new Vector3(5f, 9f, 7f));
        body.MoveRotation(EngineMath.FromEuler(30f, 40f, 50f));

        // Y stays at 2 because it is frozen, while x and z take the new values. Of the three
        // requested angles only the yaw of 40 survives.
        Approx.Equal(new Vector3(5f, 2f, 7f), body.Transform.Position);
        Approx.Angles(new Vector3(0f, 40f, 0f), body.Transform.EulerAngles);
    }

    /// <summary>
    /// Layers 3 and 5 give 8 + 32 = 40. Layer 31 is the sign bit, so its mask is negative yet still
    /// valid.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 0 }, 1)]
    [InlineData(new[] { 3, 5 }, 0b101000)]
    [InlineData(new[] { 31 }, int.MinValue)]
    public void A_mask_holds_the_given_layers(int[] layers, int expected)
    {
        Assert.Equal(expected, Layers.Mask(layers));
        Assert.All(layers, layer => Assert.True(Layers.Contains(expected, layer)));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(32)]
    public void A_layer_outside_0_to_31_is_refused(int layer)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Layers.Mask(layer));
    }
}
