using Raylib_cs;
using TubeDive.Engine.Audio;
using TubeDive.Engine.Desktop.Audio;
using TubeDive.Engine.Desktop.Rendering;
using TubeDive.Engine.Desktop.Text;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Hosting;
using TubeDive.Engine.Input;
using TubeDive.Engine.Storage;

namespace TubeDive.Engine.Desktop;

/// <summary>
/// The game in a desktop window: a resizable portrait window with the game area letterboxed
/// at 1080:1920 inside it, the host's scene and UI drawn into it, the mouse (or first touch)
/// as the pointer, the keyboard, sound through the sound device when there is one, and the
/// first gamepad's motors for vibration. Only one can be open at a time; dispose it to close
/// the window.
/// </summary>
public sealed class DesktopBackend : IBackend, IDisposable
{
    public const int DefaultWidth = 540;

    public const int DefaultHeight = 960;

    public const string Title = "TubeDive";

    /// <summary>The colour behind the game until the scene draws over it.</summary>
    public static readonly Color SkyColor = new(120, 190, 235, 255);

    /// <summary>The colour of the bars around the game area.</summary>
    public static readonly Color BarColor = new(16, 20, 28, 255);

    private static int _openWindows;

    private readonly DesktopInput _input;
    private readonly HostRenderer _renderer;
    private CodeWarmup? _codeWarmup;
    private IReadOnlyList<System.Reflection.Assembly>? _warmUpAssemblies;
    private readonly PerfOverlay _overlay;
    private readonly RaylibAudioDevice _audio;
    private readonly WindowSizeMemory? _sizeMemory;
    private string? _screenshotPath;
    private readonly bool _windowOpen;
    private readonly string? _iconArt;
    private readonly string? _contentRoot;
    private byte[]? _iconPixels;
    private bool _disposed;
    private bool? _fullscreenWanted;
    private bool _fullscreenSeen;

    /// <summary>Opens the window.</summary>
    /// <param name="nativeLog">Whether the window library's own information lines reach the console.</param>
    /// <param name="getEnvironment">Reads an environment variable; the process's own by default.</param>
    /// <param name="contentRoot">The folder relative art paths are read from; the working folder if null.</param>
    /// <param name="saveWindowSize">Called with the window's size once the player has resized it, to remember it.</param>
    /// <param name="openAudio">Opens the sound device; false keeps the game silent (tests, benchmarks).</param>
    /// <param name="artCacheFolder">Where rasterised art is kept between runs (a cache, safe to delete); null keeps none.</param>
    /// <param name="antialiasing">Smooths the 3D views' edges with a post pass (see <see cref="EdgeSmoothing"/>); off by default.</param>
    /// <param name="iconArt">The window's icon: an SVG file (relative to <paramref name="contentRoot"/>); none if null.</param>
    /// <param name="whileOpening">
    /// Work that needs no window (making the host, building its start scene), run on a worker
    /// thread while the window opens; it is handed this backend, whose sound device and game
    /// area (for the size asked for) are ready, but it must not draw. The constructor returns
    /// once both are done, and throws what the work threw.
    /// </param>
    /// <exception cref="NoDisplayException">Neither DISPLAY nor WAYLAND_DISPLAY is set.</exception>
    public DesktopBackend(
        int width = DefaultWidth,
        int height = DefaultHeight,
        bool nativeLog = false,
        Func<string, string?>? getEnvironment = null,
        string? contentRoot = null,
        Action<int, int>? saveWindowSize = null,
        bool openAudio = true,
        string? artCacheFolder = null,
        bool antialiasing = false,
        Action<DesktopBackend>? whileOpening = null,
        string? iconArt = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);

        // Opening a window with no display crashes the process outright, so ask first.
        if (!HasDisplay(getEnvironment))
        {
            throw new NoDisplayException();
        }

        if (Interlocked.Exchange(ref _openWindows, 1) != 0)
        {
            throw new InvalidOperationException("A game window is already open.");
        }

        Raylib.SetTraceLogLevel(nativeLog ? TraceLogLevel.Info : TraceLogLevel.Warning);

        // Sound needs no window: open it first, so work done meanwhile finds the device it will keep.
        _audio = new RaylibAudioDevice(openAudio);
        _input = new DesktopInput(this);
        _sizeMemory = saveWindowSize == null ? null : new WindowSizeMemory(width, height, saveWindowSize);
        Layout = LetterboxLayout.Fit(width, height);
        _iconArt = iconArt;
        _contentRoot = contentRoot;

        // The window library must open its window on this thread; what needs no window goes
        // on meanwhile, on one other thread (both together take less time than the window):
        // finding the font (fontconfig) and rasterising its glyphs, then the caller's work.
        var meanwhile = new OpeningWork<FontRaster?>("while the window opens", () => PrepareMeanwhile(whileOpening));
        try
        {
            Raylib.SetConfigFlags(WindowFlags());
            Raylib.InitWindow(width, height, Title);
            if (!Raylib.IsWindowReady())
            {
                throw new NoDisplayException("could not open a window on this display; run with --headless");
            }

            _windowOpen = true;

            // Esc belongs to the game (it pauses), not to the window.
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(LetterboxLayout.AspectWidth / 8, LetterboxLayout.AspectHeight / 8);
            _renderer = new HostRenderer(contentRoot, new FontProvider(meanwhile.Finish()), artCacheFolder);
            ApplyIcon();
            if (antialiasing)
            {
                _renderer.Smoothing = new EdgeSmoothing();
            }

            _overlay = new PerfOverlay(_renderer.Font);
        }
        catch
        {
            // The work may still be using this backend: let it finish before closing anything.
            // Its font is freed here unless a font took it over.
            meanwhile.FinishQuietly()?.Dispose();

            _renderer?.Dispose();
            if (_windowOpen)
            {
                Raylib.CloseWindow();
            }

            _audio.Dispose();
            Volatile.Write(ref _openWindows, 0);
            throw;
        }

        RefreshLayout();
    }

    /// <summary>The size the window's icon is drawn at; window managers scale it from there.</summary>
    public const int IconSize = WindowIcon.Size;

    private void ApplyIcon()
    {
        if (_iconPixels != null)
        {
            WindowIcon.Apply(_iconPixels);
            _iconPixels = null;
        }
    }

    /// <summary>
    /// What the window asks the window library for. No multisampling: it cost more than the
    /// frame budget here and never showed in read-back screenshots; edges are smoothed by a
    /// post pass instead.
    /// </summary>
    internal static ConfigFlags WindowFlags() => ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;

    /// <summary>Width of the game area in pixels.</summary>
    public int ScreenWidth => Layout.Width;

    /// <summary>Height of the game area in pixels.</summary>
    public int ScreenHeight => Layout.Height;

    public IInputSource Input => _input;

    /// <summary>
    /// When set, the game reads this scripted input instead of the window's mouse and keys: a
    /// bot plays in the window while the player watches. Closing the window and the full-screen
    /// keys still work.
    /// </summary>
    public ScriptedInput? ScriptedInput
    {
        get => _input.Script;
        set => _input.Script = value;
    }

    /// <summary>The sound device; silent (and said so once in the log) on a machine without one.</summary>
    public IAudioDevice Audio => _audio;

    /// <summary>Whether the window has the keyboard focus (a game pauses when it loses it).</summary>
    /// <summary>A window is watched: the loading screen shows for its shortest time and fades.</summary>
    public bool ShowsFrames => true;

    /// <summary>True while the game's code is still being compiled in the background (see <see cref="WarmUpCode"/>).</summary>
    public bool IsPreparing => _warmUpAssemblies != null && _codeWarmup is not { IsFinished: true };

    /// <summary>
    /// Compiles the methods of <paramref name="assemblies"/> on a worker thread, so the first
    /// frames of a level or of the dive do not stop to compile the code they run for the first
    /// time; the loading screen waits for it (a bounded time) through <see cref="IsPreparing"/>.
    /// It starts once the first frame is on the screen, so it does not slow the start.
    /// </summary>
    public void WarmUpCode(IReadOnlyList<System.Reflection.Assembly> assemblies) => _warmUpAssemblies ??= assemblies ?? throw new ArgumentNullException(nameof(assemblies));

    public bool IsFocused => _windowOpen && !_disposed && Raylib.IsWindowFocused();

    /// <summary>The font text is drawn in.</summary>
    public FontProvider Font => _renderer.Font;

    /// <summary>Pictures asked for whose art is not on the graphics card yet.</summary>
    public int PendingArt => _renderer.Textures.Pending;

    /// <summary>Pictures taken from the art cache on disk instead of being drawn, since the window opened.</summary>
    public int ArtCacheHits => _renderer.Textures.CacheHits;

    /// <summary>Whether the 3D views go through the anti-aliasing pass.</summary>
    public bool Antialiasing => _renderer.Smoothing != null;

    /// <summary>The anti-aliasing pass, when on (for tests).</summary>
    internal EdgeSmoothing? Smoothing => _renderer.Smoothing;

    /// <summary>What the scene renderer did for the last camera of the last frame.</summary>
    internal RenderStats LastRenderStats => _renderer.LastStats;

    /// <summary>Meshes sent to the graphics card since the window opened.</summary>
    internal int MeshUploads => _renderer.MeshUploads;

    /// <summary>Kinds of draw made ready ahead of a scene's first frame.</summary>
    internal int DrawsWarmed => _renderer.DrawsWarmed;

    /// <summary>Shakes the first gamepad, if one is plugged in; a mouse and keyboard have nothing to shake.</summary>
    public void Vibrate(float seconds) => GamepadRumble.Vibrate(seconds);

    /// <summary>Where the game area sits in the window, as of the start of this frame.</summary>
    public LetterboxLayout Layout { get; private set; }

    /// <summary>Whether the last screenshot asked for was written; null before any.</summary>
    public bool? LastScreenshotSucceeded { get; private set; }

    /// <summary>Whether the process can open a window: DISPLAY or WAYLAND_DISPLAY is set.</summary>
    public static bool HasDisplay(Func<string, string?>? getEnvironment = null)
    {
        getEnvironment ??= Environment.GetEnvironmentVariable;
        return !string.IsNullOrEmpty(getEnvironment("DISPLAY")) || !string.IsNullOrEmpty(getEnvironment("WAYLAND_DISPLAY"));
    }

    /// <summary>Writes the next rendered frame to a PNG at <paramref name="path"/>.</summary>
    public void RequestScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _screenshotPath = path;
        LastScreenshotSucceeded = null;
    }

    public void Render(GameHost host)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ArgumentNullException.ThrowIfNull(host);
        LetterboxLayout area = Layout;

        FrameProfiler profiler = host.Profiler;
        long clock = FrameProfiler.Now();
        Raylib.BeginDrawing();
        ClearBars(area, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        profiler.AddPhase(FramePhase.GlCalls, clock);
        _renderer.Render(host, area, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        clock = FrameProfiler.Now();
        if (Raylib.IsKeyPressed(KeyboardKey.F3))
        {
            profiler.OverlayVisible = !profiler.OverlayVisible;
        }

        if (profiler.OverlayVisible)
        {
            _overlay.Draw(profiler, Raylib.GetScreenWidth());
        }

        clock = profiler.AddPhase(FramePhase.Ui, clock);
        Raylib.EndDrawing();
        profiler.AddPhase(FramePhase.Present, clock);
        if (_warmUpAssemblies != null && _codeWarmup == null)
        {
            _codeWarmup = CodeWarmup.Start(_warmUpAssemblies, EngineWarmup.Exercise);
        }

        if (_screenshotPath != null)
        {
            // Read back straight after the frame is presented, before anything else draws.
            LastScreenshotSucceeded = SaveScreen(_screenshotPath);
            _screenshotPath = null;
        }

        _audio.Pump();
        _fullscreenSeen = Raylib.IsWindowFullscreen() || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        _sizeMemory?.Observe(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), _fullscreenSeen);
        ApplyFullscreenWish();
    }

    /// <summary>Whether the window covers the monitor (as of the last frame, or as last asked for).</summary>
    public bool IsFullscreen => _fullscreenWanted ?? _fullscreenSeen;

    /// <summary>Asks for the borderless full-screen window, or the plain window; done after the frame being drawn, on the window's thread.</summary>
    public void SetFullscreen(bool fullscreen) => _fullscreenWanted = fullscreen;

    private void ApplyFullscreenWish()
    {
        if (_fullscreenWanted is not bool wanted)
        {
            return;
        }

        _fullscreenWanted = null;
        if (wanted != _fullscreenSeen)
        {
            ToggleFullscreen();
            _fullscreenSeen = wanted;
        }
    }

    /// <summary>
    /// Paints the bars round the game area, and only them: the area itself is cleared by its
    /// camera, so a clear of the whole window first would fill every pixel twice.
    /// </summary>
    private static void ClearBars(LetterboxLayout area, int windowWidth, int windowHeight)
    {
        if (area.IsEmpty)
        {
            Raylib.ClearBackground(BarColor);
            return;
        }

        int right = area.X + area.Width;
        int bottom = area.Y + area.Height;
        ClearRect(0, 0, windowWidth, area.Y);
        ClearRect(0, bottom, windowWidth, windowHeight - bottom);
        ClearRect(0, area.Y, area.X, area.Height);
        ClearRect(right, area.Y, windowWidth - right, area.Height);
    }

    private static void ClearRect(int x, int y, int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            return;
        }

        Raylib.BeginScissorMode(x, y, width, height);
        Raylib.ClearBackground(BarColor);
        Raylib.EndScissorMode();
    }

    /// <summary>Switches between the window and a borderless window covering the monitor.</summary>
    public void ToggleFullscreen()
    {
        // Borderless keeps the monitor's own mode; true full screen would switch the monitor
        // to the window's portrait size.
        Raylib.ToggleBorderlessWindowed();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _sizeMemory?.Flush();
        _audio.Dispose();
        _renderer.Dispose();
        Raylib.CloseWindow();
        Volatile.Write(ref _openWindows, 0);
    }

    /// <summary>The font for the window, then the caller's work; the font is let go of if the work fails.</summary>
    private FontRaster? PrepareMeanwhile(Action<DesktopBackend>? whileOpening)
    {
        FontRaster? font = FontProvider.Rasterise(FontLocator.Find());
        try
        {
            whileOpening?.Invoke(this);
            _iconPixels = WindowIcon.Rasterise(_iconArt, _contentRoot);
            return font;
        }
        catch
        {
            font?.Dispose();
            throw;
        }
    }

    internal void RefreshLayout()
    {
        var next = LetterboxLayout.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

        // A minimised window may report no size: keep drawing for the last real one.
        if (!next.IsEmpty || Layout.IsEmpty)
        {
            Layout = next;
        }
    }

    /// <summary>
    /// Encodes the frame as PNG in memory and writes it through the durable-file layer: a run
    /// killed mid-write leaves no cut picture, and a link at the path is replaced, never
    /// written through.
    /// </summary>
    private static unsafe bool SaveScreen(string path)
    {
        Image image = Raylib.LoadImageFromScreen();
        byte* png = null;
        try
        {
            int size = 0;
            fixed (byte* type = ".png\0"u8)
            {
                png = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            }

            if (png == null || size <= 0)
            {
                return false;
            }

            DurableFile.WriteWhole(path, new ReadOnlySpan<byte>(png, size));
            return true;
        }
        catch (Exception ex) when (DurableFile.IsFileSystemFailure(ex))
        {
            Log.Warning($"Could not write the screenshot {path} ({ex.Message})");
            return false;
        }
        finally
        {
            if (png != null)
            {
                Raylib.MemFree(png);
            }

            Raylib.UnloadImage(image);
        }
    }
}
