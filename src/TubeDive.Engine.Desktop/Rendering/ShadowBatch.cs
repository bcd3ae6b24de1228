using System.Numerics;
using Raylib_cs;
using TubeDive.Engine.Rendering;

namespace TubeDive.Engine.Desktop.Rendering;

/// <summary>
/// The frame's contact shadows, one instanced draw per shape: flat soft quads laid on the
/// surfaces under their casters, blended over the opaque scene without writing depth, so the
/// see-through layers drawn after them still show. Allocates nothing once grown.
/// </summary>
internal sealed unsafe class ShadowBatch
{
    private readonly Group[] _groups = { new(), new() };

    /// <summary>Shadows queued this frame, all shapes together.</summary>
    public int Count => _groups[0].Count + _groups[1].Count;

    public void Clear()
    {
        _groups[0].Count = 0;
        _groups[1].Count = 0;
    }

    /// <summary>Queues one shadow: <paramref name="engineModel"/> places the unit plane on the surface.</summary>
    public void Add(GpuMesh plane, Texture2D texture, ShadowShape shape, in Matrix4x4 engineModel, Color32 color)
    {
        Group group = _groups[shape == ShadowShape.Box ? 1 : 0];
        if (group.Count == group.Instances.Length)
        {
            Array.Resize(ref group.Instances, group.Instances.Length * 2);
        }

        group.Mesh = plane;
        group.Texture = texture;
        group.Instances[group.Count++] = SpaceConversion.ToInstance(engineModel, color);
    }

    /// <summary>Draws the queued shadows (blending on, depth test on) and counts them into <paramref name="stats"/>.</summary>
    public void Draw(LitShader shader, ref RenderStats stats)
    {
        if (Count == 0)
        {
            return;
        }

        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        foreach (Group group in _groups)
        {
            if (group.Count == 0)
            {
                continue;
            }

            shader.SetInstancedSurface(group.Texture, TextureTransform.Identity, unlit: true);
            fixed (Matrix4x4* transforms = group.Instances)
            {
                Raylib.DrawMeshInstanced(group.Mesh.Mesh, shader.InstancedMaterial, transforms, group.Count);
            }

            stats.InstancedDraws++;
            stats.Instances += group.Count;
            stats.ShadowDraws++;
            stats.Shadows += group.Count;
            stats.Triangles += (long)group.Mesh.TriangleCount * group.Count;
        }

        Rlgl.EnableDepthMask();
    }

    private sealed class Group
    {
        public Matrix4x4[] Instances = new Matrix4x4[64];
        public int Count;
        public GpuMesh Mesh = null!;
        public Texture2D Texture;
    }
}
