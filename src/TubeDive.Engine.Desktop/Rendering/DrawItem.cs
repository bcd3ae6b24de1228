using System.Numerics;
using Raylib_cs;

namespace TubeDive.Engine.Desktop.Rendering;

/// <summary>One queued draw: a mesh, where it goes (engine space) and how its surface looks.</summary>
internal struct DrawItem
{
    public GpuMesh Mesh;
    public Matrix4x4 EngineModel;
    public Color32 Color;
    public Texture2D Texture;
    public Vector4 TexTransform;
    public bool Unlit;
    public int SortingOrder;
    public float Depth;
    public int SurfaceId;
}
