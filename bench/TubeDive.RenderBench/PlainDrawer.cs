using System.Numerics;
using Raylib_cs;
using TubeDive.Engine.Desktop.Rendering;
using TubeDive.Engine.Rendering;

namespace TubeDive.RenderBench;

/// <summary>
/// The yardstick: every object drawn with its own <c>DrawModelEx</c> call of the same meshes
/// and the same lit shader, no culling, no merging, no instancing.
/// </summary>
internal sealed unsafe class PlainDrawer : IBenchDrawer
{
    private readonly Model[] _models = new Model[Enum.GetValues<PrimitiveMesh>().Length];
    private readonly LitShader _shader;
    private readonly BenchScene _scene;
    private readonly LightingState _lighting;

    public PlainDrawer(BenchScene scene, MeshCache meshes, LitShader shader, in LightingState lighting)
    {
        _scene = scene;
        _lighting = lighting;
        _shader = shader;
        foreach (PrimitiveMesh shape in Enum.GetValues<PrimitiveMesh>())
        {
            // The models borrow the cache's meshes; they live as long as the process.
            Model model = Raylib.LoadModelFromMesh(meshes.Get(shape).Mesh);
            model.Materials[0].Shader = shader.SingleMaterial.Shader;
            _models[(int)shape] = model;
        }
    }

    public void Draw()
    {
        BenchScene scene = _scene;
        ViewSetup view = scene.View;
        Vector3 eye = SpaceConversion.ToWindow(view.EngineEye);
        Vector3 target = SpaceConversion.ToWindow(view.EngineEye + view.EngineForward);
        var camera = new Camera3D(eye, target, Vector3.UnitY, 60f, CameraProjection.Perspective);
        _shader.SetLighting(_lighting);
        _shader.SetSurface(Color32.White, default, TextureTransform.Identity, unlit: false);
        Raylib.BeginMode3D(camera);
        foreach (BenchObject o in scene.Objects)
        {
            var tint = new Raylib_cs.Color(o.Color.R, o.Color.G, o.Color.B, o.Color.A);
            Raylib.DrawModelEx(_models[(int)o.Shape], SpaceConversion.ToWindow(o.Position), Vector3.UnitY, 0f, o.Scale, tint);
        }

        Raylib.EndMode3D();
    }
}
