using System.Numerics;
using TubeDive.Engine.Rendering;

namespace TubeDive.Game.Tests.Support;

/// <summary>Whether a world point lies inside a drawn primitive, read from its renderer's mesh and world transform.</summary>
public static class ShapeProbe
{
    /// <summary>True when <paramref name="point"/> is inside the shape, grown by <paramref name="slack"/> of its own unit size.</summary>
    public static bool Contains(MeshRenderer renderer, Vector3 point, float slack = 1e-4f)
    {
        if (!Matrix4x4.Invert(renderer.Transform.LocalToWorldMatrix, out var toLocal))
        {
            return false;
        }

        Vector3 p = Vector3.Transform(point, toLocal);
        float r = 0.5f + slack;
        return renderer.Mesh switch
        {
            PrimitiveMesh.Cube => MathF.Abs(p.X) <= r && MathF.Abs(p.Y) <= r && MathF.Abs(p.Z) <= r,
            PrimitiveMesh.Cylinder => (p.X * p.X) + (p.Z * p.Z) <= r * r && MathF.Abs(p.Y) <= r,
            PrimitiveMesh.Sphere => p.LengthSquared() <= r * r,
            PrimitiveMesh.Capsule => Capsule(p, r),
            _ => false,
        };
    }

    /// <summary>A point of the shape given in its own unit axes (a capsule's tips are at y ±1), in the world.</summary>
    public static Vector3 WorldPoint(MeshRenderer renderer, Vector3 local) => Vector3.Transform(local, renderer.Transform.LocalToWorldMatrix);

    private static bool Capsule(Vector3 p, float r)
    {
        float y = Math.Clamp(p.Y, -0.5f, 0.5f);
        var d = new Vector3(p.X, p.Y - y, p.Z);
        return d.LengthSquared() <= r * r;
    }
}
