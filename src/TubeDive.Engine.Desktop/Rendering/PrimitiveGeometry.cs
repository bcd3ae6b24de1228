using System.Numerics;
using TubeDive.Engine.Rendering;

namespace TubeDive.Engine.Desktop.Rendering;

/// <summary>
/// The low-poly shapes behind <see cref="PrimitiveMesh"/>, at the sizes the engine gives them,
/// in the window's coordinates (the engine's z axis turned round: its −z faces +z here).
/// </summary>
internal static class PrimitiveGeometry
{
    /// <summary>Slices round the round shapes: enough to read as round, few enough to stay cheap.</summary>
    public const int RoundSlices = 16;

    /// <summary>Rings from pole to pole of the sphere.</summary>
    public const int SphereStacks = 8;

    /// <summary>Rings from the pole to the equator of each end of the capsule.</summary>
    public const int CapsuleCapRings = 4;

    public static MeshData Build(PrimitiveMesh mesh) => mesh switch
    {
        PrimitiveMesh.Cube => Cube(),
        PrimitiveMesh.Sphere => Sphere(RoundSlices, SphereStacks),
        PrimitiveMesh.Cylinder => Cylinder(RoundSlices),
        PrimitiveMesh.Capsule => Capsule(RoundSlices, CapsuleCapRings),
        PrimitiveMesh.Plane => Plane(),
        PrimitiveMesh.Cone => Cone(RoundSlices),
        PrimitiveMesh.Quad => Quad(),
        _ => throw new ArgumentOutOfRangeException(nameof(mesh), mesh, "No geometry for this shape."),
    };

    /// <summary>1 × 1 × 1, centred; each face its own four vertices so edges stay sharp.</summary>
    public static MeshData Cube()
    {
        var b = new MeshBuilder();
        b.AddFace(new Vector3(0f, 0f, 0.5f), Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        b.AddFace(new Vector3(0f, 0f, -0.5f), -Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        b.AddFace(new Vector3(0.5f, 0f, 0f), Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        b.AddFace(new Vector3(-0.5f, 0f, 0f), -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        b.AddFace(new Vector3(0f, 0.5f, 0f), Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        b.AddFace(new Vector3(0f, -0.5f, 0f), -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        return b.Build();
    }

    /// <summary>Radius 0.5, y from −0.5 to 0.5, capped at both ends.</summary>
    public static MeshData Cylinder(int slices)
    {
        var b = new MeshBuilder();
        Span<(float, float, Vector2)> side = stackalloc (float, float, Vector2)[]
        {
            (0.5f, 0.5f, Vector2.UnitX),
            (0.5f, -0.5f, Vector2.UnitX),
        };
        b.AddLathe(side, slices);
        b.AddDisc(0.5f, 0.5f, facingUp: true, slices);
        b.AddDisc(0.5f, -0.5f, facingUp: false, slices);
        return b.Build();
    }

    /// <summary>Base radius 0.5 at y −0.5, tip at y 0.5.</summary>
    public static MeshData Cone(int slices)
    {
        var b = new MeshBuilder();
        Vector2 slope = Vector2.Normalize(new Vector2(1f, 0.5f));
        Span<(float, float, Vector2)> side = stackalloc (float, float, Vector2)[]
        {
            (0f, 0.5f, slope),
            (0.5f, -0.5f, slope),
        };
        b.AddLathe(side, slices);
        b.AddDisc(0.5f, -0.5f, facingUp: false, slices);
        return b.Build();
    }

    /// <summary>Diameter 1, centred.</summary>
    public static MeshData Sphere(int slices, int stacks)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(stacks, 2);
        var profile = new (float, float, Vector2)[stacks + 1];
        for (int i = 0; i <= stacks; i++)
        {
            float polar = MathF.PI * i / stacks;
            var normal = new Vector2(MathF.Sin(polar), MathF.Cos(polar));
            profile[i] = (0.5f * normal.X, 0.5f * normal.Y, normal);
        }

        var b = new MeshBuilder();
        b.AddLathe(profile, slices);
        return b.Build();
    }

    /// <summary>Radius 0.5, a straight part from y −0.5 to 0.5 and a half sphere on each end (y from −1 to 1).</summary>
    public static MeshData Capsule(int slices, int capRings)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capRings, 1);
        var profile = new (float, float, Vector2)[2 * (capRings + 1)];
        for (int i = 0; i <= capRings; i++)
        {
            float polar = MathF.PI * 0.5f * i / capRings;
            var normal = new Vector2(MathF.Sin(polar), MathF.Cos(polar));
            profile[i] = (0.5f * normal.X, 0.5f + (0.5f * normal.Y), normal);
            var lower = new Vector2(normal.X, -normal.Y);
            profile[profile.Length - 1 - i] = (0.5f * lower.X, -0.5f + (0.5f * lower.Y), lower);
        }

        var b = new MeshBuilder();
        b.AddLathe(profile, slices);
        return b.Build();
    }

    /// <summary>1 × 1 in the x–z plane, facing up; the picture's top towards the engine's +z.</summary>
    public static MeshData Plane()
    {
        var b = new MeshBuilder();
        b.AddFace(Vector3.Zero, Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        return b.Build();
    }

    /// <summary>1 × 1 in the x–y plane, facing the engine's −z (+z here), the picture upright.</summary>
    public static MeshData Quad()
    {
        var b = new MeshBuilder();
        b.AddFace(Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        return b.Build();
    }
}
