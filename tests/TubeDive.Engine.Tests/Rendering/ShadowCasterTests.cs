using System.Numerics;
using TubeDive.Engine.Hosting;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Tests.Physics;
using TubeDive.Engine.Tests.Support;

namespace TubeDive.Engine.Tests.Rendering;

/// <summary>Contact shadows: where each lies, how its height shows, and when there is none.</summary>
public sealed class ShadowCasterTests
{
    private const int Road = 8;
    private const int RoadMask = 1 << Road;

    /// <summary>A road slab 4 wide whose top is at y = 1, from z = 0 to z = 20, with the sea (nothing) round it.</summary>
    private static GameHost RoadWith(out ShadowCaster caster, Vector3 at)
    {
        ShadowCaster? made = null;
        var host = TestHosts.Running(scene =>
        {
            var road = scene.CreateObject("road").Place(0f, 0.5f, 10f);
            road.Layer = Road;
            road.Box(4f, 1f, 20f);
            var thing = scene.CreateObject("thing").Place(at.X, at.Y, at.Z);
            made = thing.AddComponent<ShadowCaster>();
            made.Size = new Vector2(1f, 2f);
            made.Opacity = 0.5f;
            made.MaxHeight = 4f;
        });
        caster = made!;
        return host;
    }

    [Fact]
    public void The_shadow_lies_on_the_road_under_its_caster_and_follows_it()
    {
        using var host = RoadWith(out var caster, new Vector3(1f, 1f, 5f));

        Assert.True(caster.TryGetSpot(RoadMask, out ShadowSpot spot));
        Approx.Equal(new Vector3(1f, 1f + ShadowCaster.Lift, 5f), spot.Center);
        Assert.Equal(0.5f, spot.Opacity, 4);
        Assert.Equal(new Vector2(1f, 2f), spot.Size);

        caster.Transform.Position = new Vector3(-1.5f, 1f, 12f);
        caster.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 2f, 0f, 0f);
        Assert.True(caster.TryGetSpot(RoadMask, out spot));
        Approx.Equal(new Vector3(-1.5f, 1f + ShadowCaster.Lift, 12f), spot.Center);
        Assert.Equal(MathF.PI / 2f, spot.Yaw, 3);
    }

    [Theory]
    [InlineData(1f, 0.5f, 1f)] // on the road: full darkness, contact size
    [InlineData(2f, 0.28125f, 1.15f)] // a quarter of the way up: fainter and wider
    [InlineData(3f, 0.125f, 1.3f)] // halfway
    public void A_caster_higher_over_the_road_casts_a_fainter_wider_shadow(float y, float opacity, float widening)
    {
        using var host = RoadWith(out var caster, new Vector3(0f, y, 5f));

        Assert.True(caster.TryGetSpot(RoadMask, out ShadowSpot spot));
        Assert.Equal(opacity, spot.Opacity, 3);
        Assert.Equal(widening, spot.Size.X, 3);
        Assert.Equal(1f + ShadowCaster.Lift, spot.Center.Y, 4);
    }

    [Theory]
    [InlineData(0f, 1f, 30f, RoadMask)] // past the road's end: over the sea
    [InlineData(3f, 1f, 5f, RoadMask)] // beside the road
    [InlineData(0f, 6f, 5f, RoadMask)] // higher than its reach
    [InlineData(0f, 1f, 5f, 1 << 3)] // the road is not on the receiving layers
    [InlineData(0f, 1f, 5f, 0)]
    public void No_shadow_where_no_receiving_surface_is_within_reach(float x, float y, float z, int receivers)
    {
        using var host = RoadWith(out var caster, new Vector3(x, y, z));

        Assert.False(caster.TryGetSpot(receivers, out _));
    }

    [Fact]
    public void Triggers_hidden_casters_and_switched_off_ones_cast_nothing()
    {
        using var host = RoadWith(out var caster, new Vector3(0f, 1.5f, 5f));
        var trigger = host.Spawn("pickup zone").Place(0f, 1.2f, 5f);
        trigger.Layer = Road;
        trigger.Box(2f, 0.2f, 2f, trigger: true);

        // The trigger under the caster is not a surface: the shadow still lands on the road.
        Assert.True(caster.TryGetSpot(RoadMask, out ShadowSpot spot));
        Assert.Equal(1f + ShadowCaster.Lift, spot.Center.Y, 4);
        Assert.Contains(caster, host.Rendering.ShadowCasters);

        caster.Visible = false;
        Assert.False(caster.TryGetSpot(RoadMask, out _));
        caster.Visible = true;

        caster.Enabled = false;
        Assert.DoesNotContain(caster, host.Rendering.ShadowCasters);
        caster.Enabled = true;
        Assert.Contains(caster, host.Rendering.ShadowCasters);
    }

    [Fact]
    public void The_reach_box_holds_the_shadow_wherever_the_surface_is()
    {
        using var host = RoadWith(out var caster, new Vector3(0f, 3f, 5f));
        caster.Offset = new Vector3(0f, 0.5f, 0f);

        Assert.True(caster.TryGetSpot(RoadMask, out ShadowSpot spot));
        Assert.True(caster.ReachBounds.Contains(spot.Center), $"{caster.ReachBounds} lacks {spot.Center}");
        Assert.True(caster.ReachBounds.Size.X >= spot.Size.Y);
    }
}
