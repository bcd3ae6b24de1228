/*
 * Draws a bench scene by splitting its objects once, in the constructor, by their Static flag.
 * Static ones are baked into a single batch, and the others are kept in an array and submitted one
 * by one in every Draw. All submissions must fall between the renderer's Begin and End.
 */
using TubeDive.Engine.Desktop.Rendering;

namespace TubeDive.RenderBench;

/// <summary>Our way: the objects that never move merged once into culled chunks, the rest culled and instanced each frame.</summary>
internal sealed class BatchedDrawer : IBenchDrawer, IDisposable
{
    private readonly BenchScene _scene;
    private readonly MeshCache _meshes;
    private readonly SceneRenderer _renderer;
    private readonly StaticBatch _static;
    private readonly BenchObject[] _moving;
    private readonly LightingState _lighting;

    public BatchedDrawer(BenchScene scene, MeshCache meshes, SceneRenderer renderer, in LightingState lighting)
    {
        _lighting = lighting;
        _scene = scene;
        _meshes = meshes;
        _renderer = renderer;
        var parts = new List<StaticPart>();
        var moving = new List<BenchObject>();
        foreach (BenchObject o in scene.Objects)
        {
            if (o.Static)
            {
                // Shape, transform and colour are read here only, so a static object changed later
                // would still be drawn as it was.
                parts.Add(new StaticPart(meshes.GetData(o.Shape), o.Model, o.Color));
            }
            else
            {
                moving.Add(o);
            }
        }

        _static = StaticBatch.FromParts(parts);
        _moving = moving.ToArray();
    }

    public int ChunkCount => _static.ChunkCount;

    public void Draw()
    {
        _renderer.Begin(_scene.View, _lighting);
        _renderer.Submit(_static);
        BenchObject[] moving = _moving;
        for (int i = 0; i < moving.Length; i++)
        {
            ref readonly BenchObject o = ref moving[i];
            _renderer.Submit(_meshes.Get(o.Shape), o.Model, o.Bounds, o.Color);
        }

        _renderer.End();
    }

    /// <summary>
    /// Only the batch is made here; the mesh cache and renderer are passed in and stay with the
    /// caller.
    /// </summary>
    public void Dispose() => _static.Dispose();
}
