using System.Numerics;
using TubeDive.Engine.Desktop.Rendering;
using TubeDive.Engine.Maths;
using TubeDive.Engine.Rendering;

namespace TubeDive.RenderBench;

/// <summary>One object of a bench scene: a shape, where it is (engine space), its colour and whether it ever moves.</summary>
internal readonly record struct BenchObject(PrimitiveMesh Shape, Vector3 Position, Vector3 Scale, Color32 Color, bool Static)
{
    public Matrix4x4 Model => Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateTranslation(Position);

    public Bounds Bounds
    {
        get
        {
            Bounds local = MeshRenderer.LocalBoundsOf(Shape);
            return new Bounds(Position + (local.Center * Scale), local.Size * Scale);
        }
    }
}
