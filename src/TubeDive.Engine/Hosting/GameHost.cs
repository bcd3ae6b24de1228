using System.Runtime.ExceptionServices;
using TubeDive.Engine.Audio;
using TubeDive.Engine.Cloud;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Input;
using TubeDive.Engine.Net;
using TubeDive.Engine.Physics;
using TubeDive.Engine.Random;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Storage;
using TubeDive.Engine.Timing;
using TubeDive.Engine.Tweens;
using TubeDive.Engine.UI;

namespace TubeDive.Engine.Hosting;

/// <summary>
/// Owns one running game: its clock, input, scenes, routines, tweens and saves, and runs the
/// frame loop one frame per <see cref="Step"/>. Nothing here is static, so hosts can run side
/// by side in tests.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly GameHostOptions _options;
    private PreferenceStore? _prefs;
    private string? _dataDirectory;
    private string? _temporaryDataDirectory;
    private double _fixedAccumulator;
    private bool _disposed;
    private readonly Lock _cloudGate = new();
    private ICloudServices? _cloud;

    public GameHost(IBackend backend, GameHostOptions? options = null)
    {
        Backend = backend ?? throw new ArgumentNullException(nameof(backend));
        _options = options ?? new GameHostOptions();
        Time = new GameTime();
        Input = new InputState();
        UI = new UiSystem(this);
        MainThread = new MainThreadQueue(ReportHandlerFault);
        World = new World(this);
        Coroutines = new CoroutineScheduler(Time, OnCoroutineError);
        SceneManager = new SceneManager(World, _options.Scenes);
        Tweens = new TweenManager();
        Rendering = new RenderRegistry(() => SceneManager.ActiveScene);
        Device = new Device(this);
        AudioMix = new AudioMixer(() => Backend.Audio, () => Time.UnscaledTime);
        Physics = new PhysicsWorld();
        Random = _options.Random ?? (_options.Seed is int seed ? new SeededRandom(seed) : SeededRandom.FromEntropy());
        CryptoRandom = _options.CryptoRandom ?? new SystemCryptoRandom();
        DebugMode = _options.DebugMode;
        Settings = _options.Settings ?? GameSettings.FromValues(new Dictionary<string, string>());
        Web = new WebRequests(MainThread, TimeSpan.FromSeconds(Settings.RequestTimeoutSeconds));
        _prefs = _options.Prefs;
        _dataDirectory = _options.DataDirectory ?? _options.Prefs?.DataDirectory;

        if (_options.StartScene >= 0 && _options.Scenes.Count > 0)
        {
            SceneManager.LoadScene(_options.StartScene);
        }
    }

    public IBackend Backend { get; }

    public GameTime Time { get; }

    public InputState Input { get; }

    /// <summary>The canvases and graphics, pointer routing, text focus and the UI draw list.</summary>
    public UiSystem UI { get; }

    public SceneManager SceneManager { get; }

    public TweenManager Tweens { get; }

    /// <summary>The enabled cameras, renderers, labels, particle systems and lights, and the ambient light: what the backend draws.</summary>
    public RenderRegistry Rendering { get; }

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera, else null.</summary>
    public Camera? MainCamera => Rendering.MainCamera;

    /// <summary>Where sources play: the backend's sound device through the player's sound settings (<see cref="AudioMix"/>).</summary>
    public IAudioDevice Audio => AudioMix;

    /// <summary>Sound on or off and the master volume, for every voice.</summary>
    public AudioMixer AudioMix { get; }

    /// <summary>Vibration.</summary>
    public Device Device { get; }

    /// <summary>Colliders, triggers and ray casts.</summary>
    public PhysicsWorld Physics { get; }

    /// <summary>Work handed back from other threads; runs at the start of each frame.</summary>
    public MainThreadQueue MainThread { get; }

    /// <summary>Each frame's time by phase, its draws and its allocations.</summary>
    public FrameProfiler Profiler { get; } = new();

    public IRandomSource Random { get; }

    public ICryptoRandomSource CryptoRandom { get; }

    public bool DebugMode { get; }

    /// <summary>settings.json and its environment overrides.</summary>
    public GameSettings Settings { get; }

    /// <summary>Set by <see cref="Quit"/>; the loop that drives the host stops after this frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Fixed steps run in the last frame.</summary>
    public int FixedStepsLastFrame { get; private set; }

    /// <summary>The folder for saves, analytics and logs.</summary>
    public string DataDirectory
    {
        get
        {
            if (_dataDirectory == null)
            {
                _temporaryDataDirectory = Path.Combine(Path.GetTempPath(), "tubedive-" + Guid.NewGuid().ToString("N"));
                Directory.CreateDirectory(_temporaryDataDirectory);
                _dataDirectory = _temporaryDataDirectory;
            }

            return _dataDirectory;
        }
    }

    /// <summary>The preference store, opened on first use.</summary>
    public PreferenceStore Prefs => _prefs ??= new PreferenceStore(DataDirectory);

    /// <summary>Web requests, completed on the main thread; time-out from the settings.</summary>
    public WebRequests Web { get; }

    /// <summary>The cloud-services package, made on first use (the local one unless the options give another).</summary>
    public ICloudServices Cloud
    {
        get
        {
            lock (_cloudGate)
            {
                ObjectDisposedException.ThrowIf(_disposed && _cloud == null, this);
                return _cloud ??= _options.Cloud?.Invoke(this) ?? new LocalCloudServices(new LocalCloudOptions
                {
                    DataDirectory = DataDirectory,
                    Settings = Settings,
                    Dispatch = MainThread.Enqueue,
                });
            }
        }
    }

    internal World World { get; }

    internal CoroutineScheduler Coroutines { get; }

    /// <summary>Number of live objects, loaded or being built.</summary>
    public int ObjectCount => World.ObjectCount;

    public void Quit() => QuitRequested = true;

    /// <summary>
    /// Builds the start scene's objects before the first frame, which then only wakes them
    /// (Awake, OnEnable and the scene-loaded event stay in that frame, on the thread that runs
    /// the frames). The build needs no window, so a desktop start does it on a worker while the
    /// window opens. Call it at most once, before the first <see cref="Step"/>, while no other
    /// thread uses the host; false when there is nothing to build.
    /// </summary>
    /// <exception cref="InvalidOperationException">A frame has already run.</exception>
    public bool BuildStartSceneAhead()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (Time.FrameCount > 0)
        {
            throw new InvalidOperationException("The start scene can be built ahead only before the first frame.");
        }

        return SceneManager.BuildPendingAhead();
    }

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds of real time.</summary>
    public void Step(float deltaTime)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);

        long clock = Profiler.BeginFrame();

        // 1. scene change, input, queued work
        float dt = Time.BeginFrame(deltaTime);
        SceneManager.ApplyPending();
        Input.BeginFrame(Backend.Input);
        UI.ProcessInput();
        MainThread.Drain();

        // 2. Start for components that have not started
        World.RunStarts();

        // 3. fixed steps
        clock = Profiler.AddPhase(FramePhase.Update, clock);
        FixedStepsLastFrame = 0;
        _fixedAccumulator += dt;
        double step = Time.FixedDeltaTime;
        while (_fixedAccumulator >= step - 1e-7)
        {
            _fixedAccumulator -= step;
            Time.AdvanceFixed();
            Time.InFixedStep = true;
            try
            {
                World.RunFixedUpdate();
                Physics.StepBodies((float)step);
                Physics.Step();
            }
            finally
            {
                Time.InFixedStep = false;
            }

            FixedStepsLastFrame++;
        }

        if (_fixedAccumulator < 0)
        {
            _fixedAccumulator = 0;
        }

        // 4. Update, 5. routines, 6. tweens, 7. LateUpdate
        clock = Profiler.AddPhase(FramePhase.FixedSteps, clock);
        World.RunUpdate();
        Coroutines.RunFramePass();
        Tweens.Update(dt);
        Time.TweensMoved();
        World.RunLateUpdate();

        // 8. render (the backend times its own phases)
        Profiler.AddPhase(FramePhase.Update, clock);
        Backend.Render(this);

        // 9. end-of-frame routines, deferred destroys
        clock = FrameProfiler.Now();
        Coroutines.RunEndOfFramePass();
        World.ProcessDestroys();
        World.CompactLists();
        Profiler.AddPhase(FramePhase.Update, clock);
        Profiler.EndFrame(SceneManager.ActiveScene.Name, FixedStepsLastFrame);
    }

    /// <summary>Runs <paramref name="frames"/> frames of equal length.</summary>
    public void RunFrames(int frames, float deltaTime = 1f / 60f)
    {
        for (int i = 0; i < frames; i++)
        {
            Step(deltaTime);
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunSeconds(float seconds, float deltaTime = 1f / 60f)
    {
        int frames = (int)MathF.Ceiling(seconds / deltaTime);
        RunFrames(frames, deltaTime);
    }

    /// <summary>Runs frames until the condition holds; false if it did not within <paramref name="maxSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds, float deltaTime = 1f / 60f)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / deltaTime);
        for (int i = 0; i < frames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step(deltaTime);
        }

        return condition();
    }

    /// <summary>Every live object (the renderer and tests walk this).</summary>
    public IReadOnlyList<GameObject> AllObjects => World.AllObjects;

    public GameObject? FindWithTag(string tag) => World.FindWithTag(tag);

    public T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class => World.FindObjectOfType<T>(includeInactive);

    public T[] FindObjectsOfType<T>(bool includeInactive = false)
        where T : class => World.FindObjectsOfType<T>(includeInactive);

    /// <summary>Destroys every object (OnDisable, OnDestroy) and releases the temporary data folder.</summary>
    public void Dispose() => Teardown()?.Invoke();

    /// <summary>
    /// Ends the game as <see cref="Dispose"/> does, except that the cloud services finish (write
    /// their last analytics batch to disk) on another thread: the task ends when they have. A
    /// desktop exit closes its window meanwhile. Wait for the task before the process ends.
    /// </summary>
    public Task DisposeWhileCloudFinishes()
    {
        Action? rest = Teardown();
        return rest == null ? Task.CompletedTask : Task.Run(rest);
    }

    /// <summary>Takes the game down; what is left to do afterwards (the cloud services and scratch folder), or null when already done.</summary>
    private Action? Teardown()
    {
        if (_disposed)
        {
            return null;
        }

        _disposed = true;
        var roots = World.RootsOf(SceneManager.LoadedScenes);
        roots.AddRange(World.Persistent.Roots);
        World.RemoveNow(roots);
        World.ProcessDestroys();
        Tweens.KillAll();
        Web.Dispose();
        return () =>
        {
            lock (_cloudGate)
            {
                _cloud?.Dispose();
            }

            if (_temporaryDataDirectory != null)
            {
                try
                {
                    Directory.Delete(_temporaryDataDirectory, recursive: true);
                }
                catch (Exception ex) when (Storage.DurableFile.IsFileSystemFailure(ex))
                {
                    // A test's scratch folder left behind is harmless.
                }
            }
        };
    }

    internal void Invoke(Component c, Callback callback)
    {
        try
        {
            switch (callback)
            {
                case Callback.Awake: c.Awake(); break;
                case Callback.OnEnable: c.OnEnable(); break;
                case Callback.Start: c.Start(); break;
                case Callback.FixedUpdate: c.FixedUpdate(); break;
                case Callback.Update: c.Update(); break;
                case Callback.LateUpdate: c.LateUpdate(); break;
                case Callback.OnDisable: c.OnDisable(); break;
                case Callback.OnDestroy: c.OnDestroy(); break;
            }
        }
        catch (Exception ex)
        {
            Log.Error($"{c.GetType().Name}.{callback} on '{SafeName(c)}' failed: {ex}");
            if (_options.RethrowCallbackExceptions)
            {
                ExceptionDispatchInfo.Capture(ex).Throw();
            }
        }
    }

    /// <summary>Logs a fault of an event handler the engine called; rethrows in tests that ask for it.</summary>
    internal void ReportHandlerFault(string what, Exception ex)
    {
        Log.Error($"{what} failed: {ex}");
        if (_options.RethrowCallbackExceptions)
        {
            ExceptionDispatchInfo.Capture(ex).Throw();
        }
    }

    private void OnCoroutineError(Exception ex, Component owner)
    {
        Log.Error($"A routine of {owner.GetType().Name} on '{SafeName(owner)}' failed: {ex}");
        if (_options.RethrowCallbackExceptions)
        {
            ExceptionDispatchInfo.Capture(ex).Throw();
        }
    }

    private static string SafeName(Component c)
    {
        try
        {
            return c.GameObject.Name;
        }
        catch (InvalidOperationException)
        {
            return "?";
        }
    }
}
