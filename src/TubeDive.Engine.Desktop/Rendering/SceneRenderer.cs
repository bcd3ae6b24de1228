using System.Numerics;
using Raylib_cs;
using TubeDive.Engine.Maths;
using TubeDive.Engine.Rendering;

namespace TubeDive.Engine.Desktop.Rendering;

/// <summary>
/// Draws one camera's view of lit meshes. Between <see cref="Begin"/> and <see cref="End"/>
/// meshes are handed in with their world box; what the camera cannot see is dropped at once.
/// At the end the opaque draws are grouped by surface — a group of repeated meshes goes to the
/// card as one instanced draw — and the see-through ones follow, far to near, without writing
/// depth. Allocates nothing once its buffers have grown to the scene.
/// </summary>
internal sealed unsafe class SceneRenderer
{
    private readonly LitShader _shader;
    private readonly Dictionary<SurfaceKey, int> _surfaceIds = new();
    private readonly Comparison<int> _farToNear;
    private readonly ShadowBatch _shadows = new();
    private readonly WaterShader? _water;
    private WaterDraw[] _waters = new WaterDraw[2];
    private int _waterCount;
    private LightingState _lighting;
    private DrawItem[] _opaque = new DrawItem[256];
    private DrawItem[] _transparent = new DrawItem[64];
    private ulong[] _opaqueKeys = new ulong[256];
    private int[] _transparentOrder = new int[64];
    private Matrix4x4[] _instances = new Matrix4x4[256];
    private int _opaqueCount;
    private int _transparentCount;
    private ViewSetup _view;
    private bool _inFrame;
    private RenderStats _stats;

    /// <summary>A renderer drawing lit meshes with <paramref name="shader"/>, and seas with <paramref name="water"/> (none without it).</summary>
    public SceneRenderer(LitShader shader, WaterShader? water = null)
    {
        _shader = shader ?? throw new ArgumentNullException(nameof(shader));
        _water = water;
        _farToNear = CompareFarToNear;
        WhiteTexture = new Texture2D
        {
            Id = Rlgl.GetTextureIdDefault(),
            Width = 1,
            Height = 1,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
    }

    /// <summary>Groups with at least this many draws of the same surface go as one instanced draw.</summary>
    public int InstancingThreshold { get; set; } = 4;

    /// <summary>Draws the queued meshes as their triangles' edges only (a look at the geometry); off for play.</summary>
    public bool Wireframe { get; set; }

    /// <summary>The window library's 1×1 white texture, for untextured surfaces.</summary>
    public Texture2D WhiteTexture { get; }

    /// <summary>What the last finished frame did.</summary>
    public RenderStats LastStats { get; private set; }

    public ViewSetup View => _view;

    /// <summary>Starts a view: the camera's matrices, depth testing and the light.</summary>
    public void Begin(in ViewSetup view, in LightingState lighting)
    {
        if (_inFrame)
        {
            throw new InvalidOperationException("Begin was called twice without End.");
        }

        _inFrame = true;
        _view = view;
        _stats = default;
        _opaqueCount = 0;
        _transparentCount = 0;
        _shadows.Clear();
        _waterCount = 0;
        _lighting = lighting;
        _surfaceIds.Clear();

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(SpaceConversion.ToLibraryLayout(view.WindowProjection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(SpaceConversion.ToLibraryLayout(view.WindowView));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        _shader.SetLighting(lighting);
        _stats.PointLights = _shader.DrawsPointLights ? lighting.PointCount : 0;
    }

    /// <summary>
    /// Queues a mesh placed by <paramref name="engineModel"/>, unless <paramref name="engineBounds"/>
    /// lies outside the view; true when queued. An alpha below 255, or <paramref name="blended"/>
    /// (a picture with see-through parts), draws it blended after the opaque draws.
    /// </summary>
    public bool Submit(GpuMesh mesh, in Matrix4x4 engineModel, in Bounds engineBounds, Color32 color, Texture2D texture, Vector4 texTransform, bool unlit = false, int sortingOrder = 0, bool blended = false)
    {
        _stats.Submitted++;
        if (!_view.Frustum.Intersects(engineBounds))
        {
            _stats.Culled++;
            return false;
        }

        if (color.A == 0)
        {
            return false;
        }

        bool transparent = blended || color.A < 255;
        ref DrawItem item = ref Add(transparent);
        item.Mesh = mesh;
        item.EngineModel = engineModel;
        item.Color = color;
        item.Texture = texture.Id == 0 ? WhiteTexture : texture;
        item.TexTransform = texTransform;
        item.Unlit = unlit;
        item.SortingOrder = sortingOrder;
        item.Depth = transparent ? _view.DepthOf(engineBounds.Center) : 0f;
        return true;
    }

    /// <summary>Queues an untextured, opaque, lit mesh.</summary>
    public bool Submit(GpuMesh mesh, in Matrix4x4 engineModel, in Bounds engineBounds, Color32 color) =>
        Submit(mesh, engineModel, engineBounds, color, WhiteTexture, TextureTransform.Identity);

    /// <summary>Queues the merged chunks of <paramref name="batch"/> that the camera can see.</summary>
    public void Submit(StaticBatch batch)
    {
        ArgumentNullException.ThrowIfNull(batch);
        for (int i = 0; i < batch.ChunkCount; i++)
        {
            Bounds bounds = batch.GetBounds(i);
            Submit(batch.GetMesh(i), Matrix4x4.Identity, bounds, Color32.White);
        }
    }

    /// <summary>
    /// Queues a contact shadow: the unit plane placed by <paramref name="engineModel"/>, in
    /// <paramref name="color"/> (its alpha is the darkness). All shadows of a shape go in one
    /// draw, after the opaque scene and before the see-through one.
    /// </summary>
    public void SubmitShadow(GpuMesh plane, Texture2D texture, ShadowShape shape, in Matrix4x4 engineModel, Color32 color)
    {
        if (color.A == 0)
        {
            return;
        }

        _shadows.Add(plane, texture, shape, engineModel, color);
    }

    /// <summary>
    /// Queues a sea: the unit plane placed by <paramref name="engineModel"/>, coloured by its
    /// <paramref name="shoreMap"/>; drawn after the opaque meshes (which hide most of what lies
    /// under the road) and before the shadows. False when out of view or no water program.
    /// </summary>
    public bool SubmitWater(GpuMesh plane, in Matrix4x4 engineModel, in Bounds engineBounds, WaterSurface water, Texture2D shoreMap)
    {
        _stats.Submitted++;
        if (_water == null || !_view.Frustum.Intersects(engineBounds))
        {
            _stats.Culled++;
            return false;
        }

        if (_waterCount == _waters.Length)
        {
            Array.Resize(ref _waters, _waters.Length * 2);
        }

        _waters[_waterCount++] = new WaterDraw(plane, engineModel, water, shoreMap);
        return true;
    }

    /// <summary>Draws everything queued and ends the view.</summary>
    public void End()
    {
        DrawQueued();
        Finish();
    }

    /// <summary>Draws everything queued, keeping the view open for more 3D drawing (labels).</summary>
    public void DrawQueued()
    {
        if (!_inFrame)
        {
            throw new InvalidOperationException("Nothing to draw: Begin was not called.");
        }

        bool wireframe = Wireframe;
        if (wireframe)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableWireMode();
        }

        DrawOpaque();
        DrawWater();
        _shadows.Draw(_shader, ref _stats);
        DrawTransparent();
        if (wireframe)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableWireMode();
        }

        _opaqueCount = 0;
        _transparentCount = 0;
        _shadows.Clear();
        _waterCount = 0;
    }

    private void DrawWater()
    {
        if (_waterCount == 0 || _water == null)
        {
            return;
        }

        // The sea is opaque: no blending, so the rasteriser need not read what is behind it.
        Rlgl.DisableColorBlend();
        for (int i = 0; i < _waterCount; i++)
        {
            ref WaterDraw draw = ref _waters[i];
            _water.Draw(draw.Mesh, draw.Model, draw.Water, draw.ShoreMap, _lighting);
            _stats.SingleDraws++;
            _stats.WaterDraws++;
            _stats.Triangles += draw.Mesh.TriangleCount;
            draw = default;
        }

        Rlgl.EnableColorBlend();
    }

    /// <summary>Ends the view: back to the window's 2D drawing.</summary>
    public void Finish()
    {
        if (!_inFrame)
        {
            throw new InvalidOperationException("Finish was called without Begin.");
        }

        _inFrame = false;
        Raylib.EndMode3D();
        LastStats = _stats;
    }

    private ref DrawItem Add(bool transparent)
    {
        if (transparent)
        {
            if (_transparentCount == _transparent.Length)
            {
                Array.Resize(ref _transparent, _transparent.Length * 2);
            }

            return ref _transparent[_transparentCount++];
        }

        if (_opaqueCount == _opaque.Length)
        {
            Array.Resize(ref _opaque, _opaque.Length * 2);
        }

        return ref _opaque[_opaqueCount++];
    }

    private void DrawOpaque()
    {
        if (_opaqueCount == 0)
        {
            return;
        }

        if (_opaqueKeys.Length < _opaqueCount)
        {
            _opaqueKeys = new ulong[_opaque.Length];
        }

        for (int i = 0; i < _opaqueCount; i++)
        {
            ref DrawItem item = ref _opaque[i];
            var key = new SurfaceKey(item.Mesh.Id, item.Texture.Id, item.TexTransform, item.Unlit);
            if (!_surfaceIds.TryGetValue(key, out int id))
            {
                id = _surfaceIds.Count;
                _surfaceIds.Add(key, id);
            }

            item.SurfaceId = id;
            _opaqueKeys[i] = ((ulong)(uint)id << 32) | (uint)i;
        }

        Array.Sort(_opaqueKeys, 0, _opaqueCount);

        // Plain opaque surfaces replace what is behind them: blending them would only make the
        // software rasteriser read every pixel back for nothing. A textured surface keeps it,
        // as its picture may have see-through parts.
        bool blending = true;
        int start = 0;
        while (start < _opaqueCount)
        {
            int surface = (int)(_opaqueKeys[start] >> 32);
            int end = start + 1;
            while (end < _opaqueCount && (int)(_opaqueKeys[end] >> 32) == surface)
            {
                end++;
            }

            bool textured = _opaque[(int)(uint)_opaqueKeys[start]].Texture.Id != WhiteTexture.Id;
            if (textured != blending)
            {
                blending = textured;
                SetBlending(blending);
            }

            if (end - start >= InstancingThreshold)
            {
                DrawInstanced(start, end);
            }
            else
            {
                for (int k = start; k < end; k++)
                {
                    DrawSingle(ref _opaque[(int)(uint)_opaqueKeys[k]]);
                }
            }

            start = end;
        }

        if (!blending)
        {
            SetBlending(true);
        }
    }

    private static void SetBlending(bool on)
    {
        if (on)
        {
            Rlgl.EnableColorBlend();
        }
        else
        {
            Rlgl.DisableColorBlend();
        }
    }

    private void DrawInstanced(int start, int end)
    {
        int count = end - start;
        if (_instances.Length < count)
        {
            _instances = new Matrix4x4[Math.Max(count, _instances.Length * 2)];
        }

        ref DrawItem first = ref _opaque[(int)(uint)_opaqueKeys[start]];
        for (int k = 0; k < count; k++)
        {
            ref DrawItem item = ref _opaque[(int)(uint)_opaqueKeys[start + k]];
            _instances[k] = SpaceConversion.ToInstance(item.EngineModel, item.Color);
        }

        _shader.SetInstancedSurface(first.Texture, first.TexTransform, first.Unlit);
        fixed (Matrix4x4* transforms = _instances)
        {
            Raylib.DrawMeshInstanced(first.Mesh.Mesh, _shader.InstancedMaterial, transforms, count);
        }

        _stats.InstancedDraws++;
        _stats.Instances += count;
        _stats.Triangles += (long)first.Mesh.TriangleCount * count;
    }

    private void DrawSingle(ref DrawItem item)
    {
        _shader.SetSurface(item.Color, item.Texture, item.TexTransform, item.Unlit);
        Raylib.DrawMesh(item.Mesh.Mesh, _shader.SingleMaterial, SpaceConversion.ToLibraryLayout(SpaceConversion.ToWindow(item.EngineModel)));
        _stats.SingleDraws++;
        _stats.Triangles += item.Mesh.TriangleCount;
    }

    private void DrawTransparent()
    {
        if (_transparentCount == 0)
        {
            return;
        }

        if (_transparentOrder.Length < _transparentCount)
        {
            _transparentOrder = new int[_transparent.Length];
        }

        for (int i = 0; i < _transparentCount; i++)
        {
            _transparentOrder[i] = i;
        }

        _transparentOrder.AsSpan(0, _transparentCount).Sort(_farToNear);
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _transparentCount; i++)
        {
            DrawSingle(ref _transparent[_transparentOrder[i]]);
        }

        Rlgl.EnableDepthMask();
    }

    private int CompareFarToNear(int a, int b)
    {
        ref DrawItem x = ref _transparent[a];
        ref DrawItem y = ref _transparent[b];
        int byOrder = x.SortingOrder.CompareTo(y.SortingOrder);
        if (byOrder != 0)
        {
            return byOrder;
        }

        int byDepth = y.Depth.CompareTo(x.Depth);
        return byDepth != 0 ? byDepth : a.CompareTo(b);
    }

    private record struct WaterDraw(GpuMesh Mesh, Matrix4x4 Model, WaterSurface Water, Texture2D ShoreMap);
}
