using System.Numerics;
using Raylib_cs;
using TubeDive.Engine.Maths;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using Material = TubeDive.Engine.Rendering.Material;

namespace TubeDive.Engine.Desktop.Rendering;

/// <summary>
/// Gets a scene's drawing ready while the loading screen covers it: uploads the meshes its
/// renderers use, a few a frame, and makes each kind of draw they need (lit or unlit,
/// textured, tiled, blended, one object or a group of instances) once on a single hidden
/// pixel, so the graphics driver builds its code for them then, not on the scene's first frame.
/// </summary>
internal sealed class DrawWarmup
{
    /// <summary>The most meshes sent to the card in one frame.</summary>
    public const int MaxUploadsPerFrame = 4;

    /// <summary>
    /// The most kinds of draw made in one frame: the driver builds its code for each at its
    /// first draw, a few milliseconds apiece on a software rasteriser (the lit shader's very
    /// first draw more), so a frame makes only one and stays under budget. The first frame is
    /// left alone: it would only make the start slower.
    /// </summary>
    public const int MaxKindsPerFrame = 1;

    private readonly SceneRenderer _scene;
    private readonly MeshCache _meshes;
    private readonly TextureCache _textures;
    private readonly List<Component> _requests = new();
    private readonly List<Surface> _pending = new();
    private readonly HashSet<Surface> _known = new();
    private readonly ViewSetup _view = ViewSetup.LookAt(new Vector3(0f, 0f, -4f), Vector3.Zero, 60f, 1f);

    public DrawWarmup(SceneRenderer scene, MeshCache meshes, TextureCache textures)
    {
        _scene = scene;
        _meshes = meshes;
        _textures = textures;
    }

    /// <summary>Kinds of draw still to make (each waits for its mesh and its picture).</summary>
    public int Pending => _pending.Count;

    /// <summary>Kinds of draw made so far.</summary>
    public int Made { get; private set; }

    /// <summary>Takes the registry's requests, then uploads up to <see cref="MaxUploadsPerFrame"/> meshes or, once they are up, makes the next kind of draw that is ready.</summary>
    public void Run(RenderRegistry registry, LetterboxLayout area, int windowHeight)
    {
        registry.TakeDrawRequests(_requests);
        bool asked = _requests.Count > 0;
        for (int i = 0; i < _requests.Count; i++)
        {
            Collect(_requests[i]);
        }

        _requests.Clear();

        // The frame that asks (it has just walked a whole new scene) is left at that.
        if (asked || _pending.Count == 0 || area.IsEmpty)
        {
            return;
        }

        int uploads = 0;
        for (int i = 0; i < _pending.Count && uploads < MaxUploadsPerFrame; i++)
        {
            if (!_meshes.IsUploaded(_pending[i].Mesh))
            {
                _meshes.Get(_pending[i].Mesh);
                uploads++;
            }
        }

        // A frame that sent meshes up makes no draw: each one-time cost gets a frame of its own.
        if (uploads == 0)
        {
            Draw(registry, area, windowHeight);
        }
    }

    private void Collect(Component component)
    {
        switch (component)
        {
            case MeshRenderer mesh:
                Material material = mesh.SharedMaterial;
                Add(new Surface(mesh.Mesh, material.Texture, Tiles(material), material.Unlit, material.Color.A < 1f));
                break;
            case SpriteRenderer sprite when sprite.Sprite != null:
                Add(new Surface(PrimitiveMesh.Quad, sprite.Sprite.Texture, Tiles(sprite.SharedMaterial), true, true));
                break;
            case ParticleSystem particles when particles.RenderMode == ParticleRenderMode.Cube:
                Add(new Surface(PrimitiveMesh.Cube, null, false, false, false));
                break;
            case ParticleSystem particles:
                Add(new Surface(PrimitiveMesh.Quad, particles.Texture, false, true, true));
                break;

            // The sea and the contact shadows are drawn on flat squares of their own.
            case WaterSurface or ShadowCaster:
                Add(new Surface(PrimitiveMesh.Plane, null, false, false, false));
                break;
        }
    }

    private void Add(Surface surface)
    {
        if (_known.Add(surface))
        {
            _pending.Add(surface);
        }
    }

    private void Draw(RenderRegistry registry, LetterboxLayout area, int windowHeight)
    {
        bool begun = false;
        int made = 0;
        for (int i = _pending.Count - 1; i >= 0 && made < MaxKindsPerFrame; i--)
        {
            Surface surface = _pending[i];
            if (!_meshes.IsUploaded(surface.Mesh))
            {
                continue;
            }

            Texture2D texture = default;
            if (surface.Texture != null)
            {
                if (!_textures.TryGet(surface.Texture, out texture, surface.Tiles))
                {
                    if (_textures.Pending > 0 || _textures.ReadyToUpload > 0)
                    {
                        continue;
                    }

                    // A picture that will never come is never drawn either: nothing to get ready.
                    _pending.RemoveAt(i);
                    continue;
                }
            }

            if (!begun)
            {
                Begin(registry, area, windowHeight);
                begun = true;
            }

            Submit(surface, texture);
            _pending.RemoveAt(i);
            made++;
            Made++;
        }

        if (begun)
        {
            _scene.DrawQueued();
            _scene.Finish();
            Raylib.EndScissorMode();
        }
    }

    private void Begin(RenderRegistry registry, LetterboxLayout area, int windowHeight)
    {
        // One pixel in the corner of the game area, painted over by everything after it.
        Raylib.BeginScissorMode(area.X, area.Y, 1, 1);
        Rlgl.Viewport(area.X, windowHeight - area.Y - area.Height, area.Width, area.Height);
        _scene.Begin(_view, WorldPainter.Lighting(registry));
    }

    private void Submit(Surface surface, Texture2D texture)
    {
        GpuMesh mesh = _meshes.Get(surface.Mesh);
        var bounds = new Bounds(Vector3.Zero, Vector3.One);
        Color32 color = surface.Blended ? new Color32(255, 255, 255, 128) : new Color32(255, 255, 255, 255);
        Vector4 tiling = surface.Texture != null && surface.Tiles ? new Vector4(0f, 0f, 2f, 2f) : TextureTransform.Identity;
        bool blended = surface.Blended;

        // A blended surface is drawn one at a time; an opaque one both alone and as a group of
        // instances, as either may come up in the scene.
        int copies = blended ? 1 : 1 + _scene.InstancingThreshold;
        for (int c = 0; c < copies; c++)
        {
            Matrix4x4 model = Matrix4x4.CreateTranslation(c == 0 ? 0f : 0.01f * c, c == 0 ? 0f : 0.001f, 0f);
            if (c == 1)
            {
                // The group of instances is a surface of its own: shift its texture slightly.
                tiling.X += 1e-4f;
            }

            _scene.Submit(mesh, model, bounds, color, texture, tiling, surface.Unlit, 0, blended);
        }
    }

    private static bool Tiles(Material material) => material.TextureOffset != Vector2.Zero || material.TextureScale != Vector2.One;

    private readonly record struct Surface(PrimitiveMesh Mesh, Texture? Texture, bool Tiles, bool Unlit, bool Blended);
}
