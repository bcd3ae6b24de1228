/*
 * Checks the world-space boxes that mesh and sprite renderers report after scaling, turning,
 * flipping and moving. The mesh cases come from a table and run under a moved parent, so the whole
 * transform chain is covered; the sprite test changes one renderer step by step. Bounds are read
 * again after each change, because they must follow the current state without any refresh call.
 */
using System.Numerics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Tests.Support;

namespace TubeDive.Engine.Tests.Rendering;

public sealed class RendererBoundsTests
{
    /// <summary>
    /// The sizes are those of the axis-aligned box round the turned shape. A 2 × 1 × 1 cube turned
    /// 90° about y has its long side along z, giving 1 × 1 × 2. A unit cube turned 45° about z
    /// needs cos 45° + sin 45° = √2 in x and y. Planes and quads are flat, so one axis stays 0.
    /// </summary>
    public static TheoryData<PrimitiveMesh, Vector3, Vector3, Vector3> Meshes => new()
    {
        // mesh, local scale, Euler angles, expected world size
        { PrimitiveMesh.Cube, Vector3.One, Vector3.Zero, Vector3.One },
        { PrimitiveMesh.Cube, new Vector3(2f, 1f, 1f), new Vector3(0f, 90f, 0f), new Vector3(1f, 1f, 2f) },
        { PrimitiveMesh.Cube, Vector3.One, new Vector3(0f, 0f, 45f), new Vector3(MathF.Sqrt(2f), MathF.Sqrt(2f), 1f) },
        { PrimitiveMesh.Capsule, Vector3.One, Vector3.Zero, new Vector3(1f, 2f, 1f) },
        { PrimitiveMesh.Capsule, new Vector3(0.5f, 1f, 0.5f), new Vector3(0f, 0f, 90f), new Vector3(2f, 0.5f, 0.5f) },
        { PrimitiveMesh.Cylinder, new Vector3(1f, 3f, 1f), Vector3.Zero, new Vector3(1f, 3f, 1f) },
        { PrimitiveMesh.Plane, new Vector3(10f, 1f, 4f), Vector3.Zero, new Vector3(10f, 0f, 4f) },
        { PrimitiveMesh.Quad, new Vector3(3f, 2f, 1f), new Vector3(90f, 0f, 0f), new Vector3(3f, 0f, 2f) },
    };

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Mesh_bounds_hold_the_turned_and_scaled_shape(PrimitiveMesh mesh, Vector3 scale, Vector3 euler, Vector3 expectedSize)
    {
        using var host = TestHosts.Empty();
        var parent = host.Spawn("parent");
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        var go = host.Spawn("mesh", parent.Transform);
        go.Transform.LocalPosition = new Vector3(0f, 2f, 5f);
        go.Transform.LocalScale = scale;
        go.Transform.LocalEulerAngles = euler;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;

        // The parent's (10, 0, 0) plus the local (0, 2, 5); turning and scaling the mesh itself
        // does not move its centre.
        Approx.Equal(new Vector3(10f, 2f, 5f), renderer.Bounds.Center);
        Approx.Equal(expectedSize, renderer.Bounds.Size);

        // The bounds follow the transform from then on.
        parent.Transform.LocalScale = new Vector3(2f);
        // The parent's scale doubles the local offset to (0, 4, 10) but not the parent's own
        // position, so x stays 10.
        Approx.Equal(new Vector3(10f, 4f, 10f), renderer.Bounds.Center);
        Approx.Equal(expectedSize * 2f, renderer.Bounds.Size);
    }

    [Fact]
    public void Sprite_bounds_come_from_its_size_pivot_flips_and_transform()
    {
        using var host = TestHosts.Empty();
        var texture = Texture.FromPixels("strip", 200, 100, new byte[200 * 100 * 4]);
        var go = host.Spawn("sprite");
        go.Transform.Position = new Vector3(5f, 0f, 3f);
        var renderer = go.AddComponent<SpriteRenderer>();

        // Without a sprite the bounds shrink to a point at the object's position.
        Approx.Equal(new Vector3(5f, 0f, 3f), renderer.Bounds.Center);
        Assert.Equal(Vector3.Zero, renderer.Bounds.Size);

        // 200 × 100 pixels at 100 per unit, pivot at the bottom-left corner.
        renderer.Sprite = new Sprite("strip", texture, 100f, Vector2.Zero);
        Approx.Equal(new Vector3(5f, 0f, 3f), renderer.Bounds.Min);
        // 200 / 100 = 2 units wide and 100 / 100 = 1 high, measured from the pivot at (5, 0).
        Approx.Equal(new Vector3(7f, 1f, 3f), renderer.Bounds.Max);

        // Flipping mirrors about the pivot and not about the picture's middle, so the box moves
        // from x = 5..7 to x = 3..5.
        renderer.FlipX = true;
        Approx.Equal(new Vector3(3f, 0f, 3f), renderer.Bounds.Min);
        Approx.Equal(new Vector3(5f, 1f, 3f), renderer.Bounds.Max);

        renderer.FlipX = false;
        renderer.FlipY = true;
        Approx.Equal(new Vector3(5f, -1f, 3f), renderer.Bounds.Min);

        renderer.FlipY = false;
        go.Transform.LocalScale = new Vector3(2f, 3f, 1f);
        go.Transform.EulerAngles = new Vector3(0f, 0f, 90f);
        // The 4 × 3 picture turned a quarter about z: 3 wide, 4 high, reaching left of the pivot.
        Approx.Equal(new Vector3(3f, 4f, 0f), renderer.Bounds.Size);
        // A quarter turn about z takes (x, y) to (−y, x): the height of 3 runs from x = 5 back to
        // 2, and the width of 4 runs up from y = 0.
        Approx.Equal(new Vector3(2f, 0f, 3f), renderer.Bounds.Min);
    }
}
