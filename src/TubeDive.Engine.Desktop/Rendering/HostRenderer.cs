using Raylib_cs;
using TubeDive.Engine.Desktop.Text;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Hosting;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.UI;

namespace TubeDive.Engine.Desktop.Rendering;

/// <summary>
/// Draws a host's state into the game area of the window: for each camera in draw order its
/// clear, then the lit meshes, sprites, particles and 3D labels it sees; over all of
/// it the UI canvases in sort order. Owns the shader, meshes, textures and font. Needs an
/// open window; allocates nothing per frame once its buffers have grown.
/// </summary>
internal sealed class HostRenderer : IDisposable
{
    private readonly LitShader _shader;
    private readonly WaterShader _water;
    private readonly MeshCache _meshes = new();
    private readonly TextureCache _textures;
    private readonly SceneRenderer _scene;
    private readonly FontProvider _font;
    private readonly FontTextMeasurer _measurer;
    private readonly WorldPainter _world;
    private readonly LabelPainter _labels;
    private readonly UiPainter _ui;
    private readonly DrawWarmup _warmup;
    private readonly List<Camera> _cameras = new();
    private readonly List<Texture> _artRequests = new();
    private EdgeSmoothing? _smoothing;
    private bool _disposed;

    public HostRenderer(string? contentRoot, string? fontPath, string? artCacheFolder = null)
        : this(contentRoot, new FontProvider(fontPath), artCacheFolder)
    {
    }

    /// <summary>A renderer drawing text in <paramref name="font"/>, which it takes over (and disposes).</summary>
    public HostRenderer(string? contentRoot, FontProvider font, string? artCacheFolder = null)
    {
        ArgumentNullException.ThrowIfNull(font);
        _font = font;
        _shader = new LitShader();
        _water = new WaterShader();
        _textures = new TextureCache(contentRoot, artCacheFolder);
        _scene = new SceneRenderer(_shader, _water);
        _measurer = new FontTextMeasurer(_font);
        _world = new WorldPainter(_scene, _meshes, _textures);
        _labels = new LabelPainter(_font);
        _ui = new UiPainter(_font, _textures);
        _warmup = new DrawWarmup(_scene, _meshes, _textures);
    }

    public FontProvider Font => _font;

    /// <summary>
    /// The anti-aliasing pass the 3D views are drawn through, or null to draw them straight into
    /// the window (nothing extra is made or drawn then). The renderer takes it over and disposes it.
    /// </summary>
    public EdgeSmoothing? Smoothing
    {
        get => _smoothing;
        set
        {
            if (!ReferenceEquals(_smoothing, value))
            {
                _smoothing?.Dispose();
                _smoothing = value;
            }
        }
    }

    /// <summary>The art on the graphics card and on its way there.</summary>
    public TextureCache Textures => _textures;

    /// <summary>What the scene renderer did for the last camera drawn.</summary>
    public RenderStats LastStats => _scene.LastStats;

    /// <summary>Meshes sent to the graphics card since the window opened.</summary>
    public int MeshUploads => _meshes.Uploads;

    /// <summary>Kinds of draw made ready ahead of a scene (see <see cref="RenderRegistry.PrepareDrawingOf"/>).</summary>
    public int DrawsWarmed => _warmup.Made;

    /// <summary>Draws the frame's content; call between BeginDrawing and EndDrawing, after the bars are cleared.</summary>
    public void Render(GameHost host, LetterboxLayout area, int windowWidth, int windowHeight)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        FrameProfiler profiler = host.Profiler;
        long clock = FrameProfiler.Now();

        // Glyphs from other fonts and pictures finished since the last frame go up before anything is drawn.
        _font.Update();
        host.Rendering.TakeArtRequests(_artRequests);
        for (int i = 0; i < _artRequests.Count; i++)
        {
            _textures.Prepare(_artRequests[i]);
        }

        _artRequests.Clear();
        _textures.UploadPrepared();
        host.Rendering.ArtInPreparation = _textures.Pending;
        host.Rendering.ArtIsTaken = true;
        if (area.IsEmpty)
        {
            return;
        }

        // A scene being loaded behind the current one gets its meshes up and its draws made
        // out of sight; the clear below paints over the pixel it uses.
        _warmup.Run(host.Rendering, area, windowHeight);
        host.Rendering.DrawingInPreparation = _warmup.Pending;

        if (!ReferenceEquals(host.UI.TextMeasurer, _measurer))
        {
            host.UI.TextMeasurer = _measurer;
        }

        RenderRegistry registry = host.Rendering;
        registry.GetCamerasInDrawOrder(_cameras);
        _smoothing?.Begin(windowWidth, windowHeight);
        if (_cameras.Count == 0 || _cameras[0].ClearFlags == CameraClearFlags.DepthOnly)
        {
            // Nothing else paints the area's colour this frame.
            Clear(area, DesktopBackend.SkyColor);
        }

        clock = profiler.AddPhase(FramePhase.SceneSubmission, clock);
        _scene.Wireframe = registry.Settings.Wireframe;
        foreach (Camera camera in _cameras)
        {
            ClearFor(camera, area);
            LightingState lighting = _world.Lighting(registry, camera);

            // The 3D pass draws into the game area only, with the game's aspect.
            Rlgl.DrawRenderBatchActive();
            Rlgl.Viewport(area.X, windowHeight - area.Y - area.Height, area.Width, area.Height);
            var view = ViewSetup.FromEngine(camera.ViewMatrix, camera.ProjectionMatrix);
            _scene.Begin(view, lighting);
            clock = profiler.AddPhase(FramePhase.GlCalls, clock);
            _world.Paint(registry, camera);
            clock = profiler.AddPhase(FramePhase.SceneSubmission, clock);
            _scene.DrawQueued();
            _labels.Paint(registry, camera, view);
            _scene.Finish();
            Rlgl.Viewport(0, 0, windowWidth, windowHeight);
            profiler.AddDraws(_scene.LastStats.DrawCalls, _scene.LastStats.Triangles);
            clock = profiler.AddPhase(FramePhase.GlCalls, clock);
        }

        // The UI goes over the smoothed views, drawn straight into the window: text stays crisp.
        if (_smoothing != null)
        {
            _smoothing.Resolve(area);
            clock = profiler.AddPhase(FramePhase.GlCalls, clock);
        }

        ReadOnlySpan<UiDrawItem> items = host.UI.BuildDrawList();
        if (items.Length > 0)
        {
            Raylib.BeginScissorMode(area.X, area.Y, area.Width, area.Height);
            profiler.AddDraws(_ui.Paint(items, area), 0);
            Raylib.EndScissorMode();
        }

        _cameras.Clear();
        profiler.AddPhase(FramePhase.Ui, clock);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _smoothing?.Dispose();
        _font.Dispose();
        _textures.Dispose();
        _meshes.Dispose();
        _water.Dispose();
        _shader.Dispose();
    }

    private static void Clear(LetterboxLayout area, Raylib_cs.Color color)
    {
        Raylib.BeginScissorMode(area.X, area.Y, area.Width, area.Height);
        Raylib.ClearBackground(color);
        Raylib.EndScissorMode();
    }

    private static void ClearFor(Camera camera, LetterboxLayout area)
    {
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                Clear(area, ColorConversion.ToLibrary(camera.BackgroundColor));
                break;
            case CameraClearFlags.VerticalGradient:
                Raylib_cs.Color top = ColorConversion.ToLibrary(camera.BackgroundTopColor);
                Raylib_cs.Color bottom = ColorConversion.ToLibrary(camera.BackgroundColor);
                if (top.A < 255 || bottom.A < 255)
                {
                    Clear(area, bottom);
                }
                else
                {
                    // An opaque gradient covers every pixel: clearing the colour under it first
                    // would fill the whole area twice.
                    ClearDepth(area);
                }

                Raylib.BeginScissorMode(area.X, area.Y, area.Width, area.Height);
                SkyGradient.Paint(camera, area, top, bottom);
                Raylib.EndScissorMode();
                break;
            case CameraClearFlags.DepthOnly:
                ClearDepth(area);
                break;
        }
    }

    /// <summary>A clear with every colour channel masked off clears the depth alone.</summary>
    private static void ClearDepth(LetterboxLayout area)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, false);
        Clear(area, DesktopBackend.SkyColor);
        Rlgl.ColorMask(true, true, true, true);
    }
}
