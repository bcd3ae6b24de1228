/*
 * Checks the world bounds that colliders report. Each test spawns objects in an empty host, gives
 * them a collider and compares Bounds with sizes worked out by hand. No frame is run between a
 * change and the next read, so Bounds must follow the new values at once.
 */
using System.Numerics;
using TubeDive.Engine.Tests.Support;

namespace TubeDive.Engine.Tests.Physics;

/// <summary>World bounds follow the transform (scale, rotation, parents) and the collider's own values as they change.</summary>
public sealed class ColliderBoundsTests
{
    [Fact]
    public void A_box_road_reports_its_world_width_through_scale_rotation_and_parents()
    {
        using var host = TestHosts.Empty();
        var level = host.Spawn("level");
        var road = host.Spawn("road", level.Transform).Place(1f, 0f, 50f).Scaled(6f, 1f, 100f);
        var box = road.Box(1f, 0.1f, 1f);

        Approx.Equal(new Vector3(6f, 0.1f, 100f), box.Bounds.Size);
        Approx.Equal(new Vector3(1f, 0f, 50f), box.Bounds.Center);

        // The parent's scale multiplies the road's own: 2 × 6 × 1 = 12 along x.
        level.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        Assert.Equal(12f, box.Bounds.Size.X, 3);

        // A quarter turn about y swaps the x and z extents, so 12 × 100 becomes 100 × 12.
        level.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        Approx.Equal(new Vector3(100f, 0.1f, 12f), box.Bounds.Size, 1e-3f);
    }

    [Fact]
    public void A_capsule_reports_its_height_and_centre_as_they_change()
    {
        using var host = TestHosts.Empty();
        var capsule = host.Spawn("stack").Place(2f, 0f, 0f).Capsule(0.3f, 1f);
        Approx.Equal(new Vector3(0.6f, 1f, 0.6f), capsule.Bounds.Size);

        // Height 25 centred at 12.5 spans y from 0 to 25.
        capsule.Height = 25f;
        capsule.Center = new Vector3(0f, 12.5f, 0f);

        Approx.Equal(new Vector3(1.7f, 0f, -0.3f), capsule.Bounds.Min);
        Approx.Equal(new Vector3(2.3f, 25f, 0.3f), capsule.Bounds.Max);
    }

    [Fact]
    public void A_sphere_grows_with_the_largest_scale_and_a_short_capsule_is_a_ball()
    {
        using var host = TestHosts.Empty();
        // The largest scale, 3, applies to the whole ball: 2 × 0.5 × 3 = 3 on each axis.
        var sphere = host.Spawn("ball").Scaled(1f, 3f, 1f).Sphere(0.5f);
        // Height 0.4 is less than the two round ends need, so the diameter, 1, wins.
        var capsule = host.Spawn("pill").Capsule(0.5f, 0.4f);

        Approx.Equal(new Vector3(3f), sphere.Bounds.Size);
        Approx.Equal(new Vector3(1f), capsule.Bounds.Size);
    }

    [Fact]
    public void Two_d_bounds_turn_about_z_and_keep_the_object_depth()
    {
        using var host = TestHosts.Empty();
        var box = host.Spawn("card").Place(1f, 2f, 7f, 0f, 0f, 90f).Rect2D(2f, 1f);
        var circle = host.Spawn("coin").Scaled(1f, 2f, 1f).Circle2D(0.5f);
        // The offset is scaled too: 1 × 2 puts the centre at y = 2.
        circle.Offset = new Vector2(0f, 1f);

        Approx.Equal(new Vector3(1f, 2f, 0f), box.Bounds.Size);
        Approx.Equal(new Vector3(1f, 2f, 7f), box.Bounds.Center);
        Approx.Equal(new Vector3(2f, 2f, 0f), circle.Bounds.Size);
        Approx.Equal(new Vector3(0f, 2f, 0f), circle.Bounds.Center);
    }
}
