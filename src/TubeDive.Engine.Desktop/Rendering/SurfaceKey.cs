using System.Numerics;

namespace TubeDive.Engine.Desktop.Rendering;

/// <summary>What draws of one group must share to be drawn together: the mesh, the texture and its transform, lit or not.</summary>
internal readonly record struct SurfaceKey(int MeshId, uint TextureId, Vector4 TexTransform, bool Unlit);
