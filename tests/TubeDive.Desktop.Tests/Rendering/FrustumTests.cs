using System.Numerics;
using TubeDive.Engine.Desktop.Rendering;
using TubeDive.Engine.Maths;

namespace TubeDive.Desktop.Tests.Rendering;

public sealed class FrustumTests
{
    // A portrait camera at the origin looking along +z, 60° high, drawing from 0.3 to 100.
    private static readonly ViewSetup View = ViewSetup.LookAt(Vector3.Zero, Vector3.UnitZ, 60f, 9f / 16f, 0.3f, 100f);

    [Theory]
    [InlineData(0f, 0f, 10f, 1f, true)]
    [InlineData(0f, 0f, -10f, 1f, false)]
    [InlineData(0f, 0f, 120f, 1f, false)]
    [InlineData(0f, 0f, 100.4f, 1f, true)]
    [InlineData(0f, 0f, 0.1f, 0.1f, false)]
    [InlineData(6f, 0f, 10f, 1f, false)]
    [InlineData(-6f, 0f, 10f, 1f, false)]
    [InlineData(3.3f, 0f, 10f, 1f, true)]
    [InlineData(0f, 7f, 10f, 1f, false)]
    [InlineData(0f, 6.2f, 10f, 1f, true)]
    [InlineData(0f, -7f, 10f, 1f, false)]
    [InlineData(40f, 0f, 10f, 80f, true)]
    public void Boxes_are_seen_unless_wholly_outside_one_side_of_the_view(float x, float y, float z, float size, bool seen)
    {
        // At depth 10 the view reaches ±5.77 up and down and ±3.25 to the sides.
        var box = new Bounds(new Vector3(x, y, z), new Vector3(size));
        Assert.Equal(seen, View.Frustum.Intersects(box));
    }

    [Fact]
    public void The_view_follows_the_cameras_turn()
    {
        // Looking along +x instead: what was ahead is now to the left, out of view.
        ViewSetup turned = ViewSetup.LookAt(Vector3.Zero, Vector3.UnitX, 60f, 9f / 16f);
        Assert.True(turned.Frustum.Intersects(new Bounds(new Vector3(10f, 0f, 0f), Vector3.One)));
        Assert.False(turned.Frustum.Intersects(new Bounds(new Vector3(0f, 0f, 10f), Vector3.One)));
        Assert.Equal(10f, turned.DepthOf(new Vector3(10f, 3f, -2f)), 4);
    }
}
