using System.Numerics;
using TubeDive.Engine.Maths;

namespace TubeDive.Engine.Rendering;

/// <summary>
/// Draws one <see cref="PrimitiveMesh"/> with the object's full transform (the mesh is
/// placed by <see cref="Scenes.Transform.LocalToWorldMatrix"/>) and its <see cref="Renderer.SharedMaterial"/>.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>The shape to draw (a cube unless set).</summary>
    public PrimitiveMesh Mesh { get; set; } = PrimitiveMesh.Cube;

    /// <summary>The shape's box in its own axes, before the transform.</summary>
    public Bounds LocalBounds => LocalBoundsOf(Mesh);

    /// <summary>The world-space box around the transformed shape's local box.</summary>
    public override Bounds Bounds
    {
        get
        {
            Bounds local = LocalBounds;
            return TransformBox(local.Center, local.Extents);
        }
    }

    /// <summary>The box of a primitive in its own axes (see <see cref="PrimitiveMesh"/> for the sizes).</summary>
    public static Bounds LocalBoundsOf(PrimitiveMesh mesh) => mesh switch
    {
        PrimitiveMesh.Capsule => new Bounds(Vector3.Zero, new Vector3(1f, 2f, 1f)),
        PrimitiveMesh.Plane => new Bounds(Vector3.Zero, new Vector3(1f, 0f, 1f)),
        PrimitiveMesh.Quad => new Bounds(Vector3.Zero, new Vector3(1f, 1f, 0f)),
        _ => new Bounds(Vector3.Zero, Vector3.One),
    };

    private protected override void Register(RenderRegistry registry) => registry.MeshRenderers.Add(this);

    private protected override void Unregister(RenderRegistry registry) => registry.MeshRenderers.Remove(this);
}
