/*
 * Checks what a ray cast reports against small scenes whose answers can be worked out by hand.
 * Most tests build the same row of three boxes along +z and vary one input: distance, layer mask,
 * trigger setting or collider state. The others build their own scene to check a start inside a
 * collider and the exact distance and normal for each shape. Casts go straight to the host's
 * physics without stepping it first, so changes made just before a cast must already count.
 */
using System.Numerics;
using TubeDive.Engine.Hosting;
using TubeDive.Engine.Physics;
using TubeDive.Engine.Tests.Support;

namespace TubeDive.Engine.Tests.Physics;

/// <summary>Ray casts: the nearest hit within the distance and the layers, with the point, normal and collider.</summary>
public sealed class RaycastTests
{
    public enum Shape
    {
        TurnedBox,
        Sphere,
        CapsuleSide,
        CapsuleEnd,
    }

    /// <summary>
    /// The boxes are created far, near, middle, so taking the first or last collider made would not
    /// give "near". The direction has length 2 while the expected distance stays 4.5 (centre 5
    /// minus half size 0.5), which shows that distance is in world units and not in multiples of
    /// the direction.
    /// </summary>
    [Fact]
    public void The_nearest_hit_wins_whatever_order_the_colliders_were_made_in()
    {
        using var host = ThreeBoxesDownTheRoad();

        Assert.True(host.Physics.Raycast(Vector3.Zero, new Vector3(0f, 0f, 2f), 100f, Layers.Everything, out var hit));

        Assert.Equal("near", hit.Collider.Name);
        Assert.Equal(4.5f, hit.Distance, 4);
        Approx.Equal(new Vector3(0f, 0f, 4.5f), hit.Point);
        Approx.Equal(-Vector3.UnitZ, hit.Normal);
    }

    /// <summary>
    /// The near face is at 4.5, so a limit of exactly 4.5 still hits: the maximum is inclusive.
    /// Infinity is an accepted limit.
    /// </summary>
    [Theory]
    [InlineData(4.4f, false)]
    [InlineData(4.5f, true)]
    [InlineData(float.PositiveInfinity, true)]
    public void Nothing_beyond_the_maximum_distance_is_hit(float maxDistance, bool expected)
    {
        using var host = ThreeBoxesDownTheRoad();

        Assert.Equal(expected, host.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, maxDistance, Layers.Everything, out _));
    }

    /// <summary>
    /// A mask has one bit per layer. Clearing bit 3 skips "near" and the ray goes on to "middle",
    /// bit 5 alone reaches through both to "far", and an empty mask matches nothing.
    /// </summary>
    [Theory]
    [InlineData(Layers.Everything, "near")]
    [InlineData(~(1 << 3), "middle")]
    [InlineData(1 << 3, "near")]
    [InlineData(1 << 5, "far")]
    [InlineData(0, null)]
    public void Only_colliders_on_layers_in_the_mask_are_hit(int mask, string? expected)
    {
        using var host = ThreeBoxesDownTheRoad();

        bool any = host.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, mask, out var hit);

        Assert.Equal(expected != null, any);
        if (any)
        {
            Assert.Equal(expected, hit.Collider.Name);
        }
    }

    [Fact]
    public void Triggers_are_hit_unless_the_cast_or_the_world_says_otherwise()
    {
        using var host = ThreeBoxesDownTheRoad();
        host.AllObjects.First(o => o.Name == "near").GetComponent<Collider>()!.IsTrigger = true;
        var physics = host.Physics;

        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, Layers.Everything, out var hit));
        Assert.Equal("near", hit.Collider.Name);
        // The argument leaves triggers out for this one cast. The setting on the world, changed
        // below, does the same for casts that don't pass the argument.
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, Layers.Everything, queryTriggers: false, out hit));
        Assert.Equal("middle", hit.Collider.Name);
        physics.QueryTriggers = false;
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, Layers.Everything, out hit));
        Assert.Equal("middle", hit.Collider.Name);
    }

    [Fact]
    public void Switched_off_and_destroyed_colliders_are_not_hit_and_moved_ones_are_hit_where_they_are_now()
    {
        using var host = ThreeBoxesDownTheRoad();
        var near = host.AllObjects.First(o => o.Name == "near");
        var middle = host.AllObjects.First(o => o.Name == "middle");
        var far = host.AllObjects.First(o => o.Name == "far");

        near.GetComponent<Collider>()!.Enabled = false;
        // The front face of "far" is now at 2 - 0.5 = 1.5. No step runs between the move and the
        // cast, so the query has to pick up the new position by itself.
        far.Transform.Position = new Vector3(0f, 0f, 2f);
        Assert.True(host.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, Layers.Everything, out var hit));
        Assert.Equal("far", hit.Collider.Name);
        Assert.Equal(1.5f, hit.Distance, 4);

        // With "near" still disabled, this deactivates "far" and destroys the collider of
        // "middle", so nothing is left to hit. The destroyed collider must drop out at once, since
        // again no step runs.
        far.SetActive(false);
        middle.GetComponent<Collider>()!.Destroy(middle);
        Assert.False(host.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, Layers.Everything, out _));
    }

    [Fact]
    public void A_ray_that_starts_inside_a_collider_passes_through_it()
    {
        using var host = TestHosts.Running(scene =>
        {
            var player = scene.CreateObject("player").Body();
            // The capsule spans y = 0 to 2, so the ray starting at y = 0.5 begins inside it. The
            // ground's top face is at -0.5 + 0.5 = 0, hence the distance of 0.5. A character can
            // therefore probe the ground from within its own collider.
            player.Capsule(0.3f, 2f).Center = new Vector3(0f, 1f, 0f);
            scene.CreateObject("ground").Place(0f, -0.5f, 0f).Box(10f, 1f, 10f);
        });

        Assert.True(host.Physics.Raycast(new Vector3(0f, 0.5f, 0f), -Vector3.UnitY, 10f, Layers.Everything, out var hit));

        Assert.Equal("ground", hit.Collider.Name);
        Assert.Equal(0.5f, hit.Distance, 4);
        Approx.Equal(Vector3.UnitY, hit.Normal);
    }

    /// <summary>
    /// Worked values: the turned box has its corner at x = -0.70711, and at z = 0.2 the face lies
    /// at -0.50711, so 5 - 0.50711 = 4.4929. The sphere, met 0.6 off centre, gives 10 - sqrt(1 -
    /// 0.36) = 9.2. The capsule's height of 3 includes its round ends, whose centres sit at y = ±1;
    /// at y = 1.2 the ray is 0.2 above one, giving 10 - sqrt(0.25 - 0.04) = 9.54174. From above,
    /// the tip is at 1.5, so 10 - 1.5 = 8.5.
    /// </summary>
    [Theory]
    [InlineData(Shape.TurnedBox, -5f, 0f, 0.2f, 1f, 0f, 0f, 4.4929f, -0.70711f, 0f, 0.70711f)]
    [InlineData(Shape.Sphere, 0.6f, 0f, 0f, 0f, 0f, 1f, 9.2f, 0.6f, 0f, -0.8f)]
    [InlineData(Shape.CapsuleSide, 0f, 0f, 0f, 0f, 0f, 1f, 9.5f, 0f, 0f, -1f)]
    [InlineData(Shape.CapsuleSide, 0f, 1.2f, 0f, 0f, 0f, 1f, 9.54174f, 0f, 0.4f, -0.91652f)] // into the round end from the side
    [InlineData(Shape.CapsuleEnd, 0f, 10f, 10f, 0f, -1f, 0f, 8.5f, 0f, 1f, 0f)]
    public void Each_shape_reports_the_distance_and_the_surface_normal(
        Shape shape, float ox, float oy, float oz, float dx, float dy, float dz, float distance, float nx, float ny, float nz)
    {
        using var host = TestHosts.Running(scene =>
        {
            var target = scene.CreateObject("target");
            switch (shape)
            {
                case Shape.TurnedBox:
                    target.Place(0f, 0f, 0f, 0f, 45f, 0f).Box();
                    break;
                case Shape.Sphere:
                    target.Place(0f, 0f, 10f).Sphere(1f);
                    break;
                // Both capsule cases share this target and differ in the ray alone.
                default:
                    target.Place(0f, 0f, 10f).Capsule(0.5f, 3f);
                    break;
            }
        });
        var origin = new Vector3(ox, oy, oz);
        var direction = new Vector3(dx, dy, dz);

        Assert.True(host.Physics.Raycast(origin, direction, 100f, Layers.Everything, out var hit));

        Assert.Equal(distance, hit.Distance, 3);
        // Works because each direction in the data has length 1; a longer one would need
        // normalising here.
        Approx.Equal(origin + (direction * distance), hit.Point, 1e-3f);
        Approx.Equal(new Vector3(nx, ny, nz), hit.Normal, 1e-3f);
    }

    [Fact]
    public void A_zero_direction_or_a_negative_distance_hits_nothing()
    {
        using var host = ThreeBoxesDownTheRoad();

        Assert.False(host.Physics.Raycast(Vector3.Zero, Vector3.Zero, 100f, Layers.Everything, out _));
        Assert.False(host.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, -1f, Layers.Everything, out var none));
        // After a miss the hit holds no collider, and reading it throws instead of returning null.
        // Check the cast's result before using the hit.
        Assert.Throws<InvalidOperationException>(() => none.Collider);
    }

    /// <summary>Unit boxes at z = 5 ("near", layer 3), 10 ("middle") and 15 ("far", layer 5), made far first.</summary>
    private static GameHost ThreeBoxesDownTheRoad() => TestHosts.Running(scene =>
    {
        var far = scene.CreateObject("far").Place(0f, 0f, 15f);
        far.Layer = 5;
        far.Box();
        var near = scene.CreateObject("near").Place(0f, 0f, 5f);
        near.Layer = 3;
        near.Box();
        scene.CreateObject("middle").Place(0f, 0f, 10f).Box();
    });
}
