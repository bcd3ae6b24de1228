using TubeDive.Engine.Diagnostics;

namespace TubeDive.Engine.Scenes;

/// <summary>
/// Loads scenes of the build list. A load replaces every loaded scene at the start of the
/// next frame; objects kept across loads survive. <see cref="SceneLoaded"/> fires once the new
/// scene's objects are awake.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly List<Scene> _loaded = new();
    private readonly Queue<AsyncOperation> _asyncLoads = new();
    private int _pendingIndex = -1;

    // A scene built ahead of its first frame (see BuildPendingAhead): built, not yet awake.
    private Scene? _builtAhead;
    private ConstructionBatch? _builtAheadBatch;

    internal SceneManager(World world, SceneBuildList buildList)
    {
        _world = world;
        BuildList = buildList;
        ActiveScene = new Scene(world, string.Empty, -1) { IsLoaded = true };
        _loaded.Add(ActiveScene);
    }

    /// <summary>Raised after a new scene's objects have had Awake and OnEnable.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    public SceneBuildList BuildList { get; }

    public int SceneCountInBuildSettings => BuildList.Count;

    /// <summary>The scene most recently loaded.</summary>
    public Scene ActiveScene { get; private set; }

    public Scene GetActiveScene() => ActiveScene;

    /// <summary>The scene of kept-across-loads objects.</summary>
    public Scene PersistentScene => _world.Persistent;

    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    /// <summary>True when the last frame built a scene (the desktop loop then ignores that frame's length).</summary>
    public bool LoadedThisFrame { get; private set; }

    public void LoadScene(string name)
    {
        int index = BuildList.IndexOf(name);
        if (index < 0)
        {
            Log.Error($"Scene '{name}' cannot be loaded: it is not in the build list.");
            return;
        }

        _pendingIndex = index;
    }

    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= BuildList.Count)
        {
            Log.Error($"Scene with build index {buildIndex} cannot be loaded: the build list has {BuildList.Count} scenes.");
            return;
        }

        _pendingIndex = buildIndex;
    }

    /// <summary>Starts building a scene over the next frames; null (with an error) if the scene is unknown.</summary>
    public AsyncOperation? LoadSceneAsync(string name)
    {
        int index = BuildList.IndexOf(name);
        if (index < 0)
        {
            Log.Error($"Scene '{name}' cannot be loaded: it is not in the build list.");
            return null;
        }

        return LoadSceneAsync(index);
    }

    public AsyncOperation? LoadSceneAsync(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= BuildList.Count)
        {
            Log.Error($"Scene with build index {buildIndex} cannot be loaded: the build list has {BuildList.Count} scenes.");
            return null;
        }

        var op = new AsyncOperation(BuildList[buildIndex], buildIndex);
        _asyncLoads.Enqueue(op);
        return op;
    }

    /// <summary>
    /// Builds the requested scene's objects now, without waking them: the next frame start then
    /// only activates it, exactly as if it had built it itself. Only the build moves; Awake,
    /// OnEnable and <see cref="SceneLoaded"/> still run in that frame. False when no load is
    /// requested (or one is already built).
    /// </summary>
    internal bool BuildPendingAhead()
    {
        if (_pendingIndex < 0 || _builtAhead != null)
        {
            return false;
        }

        (_builtAhead, _builtAheadBatch) = Build(_pendingIndex);
        return true;
    }

    /// <summary>Frame start: carries out a requested load and advances an asynchronous one.</summary>
    internal void ApplyPending()
    {
        LoadedThisFrame = false;
        if (_pendingIndex >= 0)
        {
            int index = _pendingIndex;
            _pendingIndex = -1;
            var (scene, batch) = TakeBuiltAhead(index) ?? Build(index);
            Activate(scene, batch);
        }

        if (_asyncLoads.Count > 0)
        {
            AdvanceAsync(_asyncLoads.Peek());
        }
    }

    /// <summary>The scene built ahead when it is the one asked for; one built for another request is taken down unwoken.</summary>
    private (Scene Scene, ConstructionBatch Batch)? TakeBuiltAhead(int index)
    {
        if (_builtAhead is not Scene scene)
        {
            return null;
        }

        var batch = _builtAheadBatch!;
        _builtAhead = null;
        _builtAheadBatch = null;
        if (scene.BuildIndex == index)
        {
            return (scene, batch);
        }

        _world.RemoveNow(_world.RootsOf(new[] { scene }));
        return null;
    }

    private (Scene Scene, ConstructionBatch Batch) Build(int index)
    {
        var scene = new Scene(_world, BuildList[index].Name, index);
        var batch = _world.BeginConstruction(scene);
        try
        {
            foreach (float _ in BuildList[index].Build(scene))
            {
            }
        }
        finally
        {
            _world.SuspendConstruction(batch);
        }

        return (scene, batch);
    }

    private void AdvanceAsync(AsyncOperation op)
    {
        if (!op.Built)
        {
            if (op.Scene == null)
            {
                op.Scene = new Scene(_world, op.Definition.Name, op.BuildIndex);
                op.Batch = _world.BeginConstruction(op.Scene);
                _world.SuspendConstruction(op.Batch);
                op.Steps = op.Definition.Build(op.Scene).GetEnumerator();
            }

            _world.ResumeConstruction(op.Batch!);
            try
            {
                for (int step = 0; step < op.StepsPerFrame && !op.Built; step++)
                {
                    if (op.Steps!.MoveNext())
                    {
                        op.Progress = Math.Clamp(op.Steps.Current, 0f, 1f) * 0.9f;
                    }
                    else
                    {
                        op.Built = true;
                        op.Progress = 0.9f;
                        op.Steps.Dispose();
                    }
                }
            }
            finally
            {
                _world.SuspendConstruction(op.Batch!);
            }
        }

        if (op.Built && op.AllowSceneActivation)
        {
            _asyncLoads.Dequeue();
            Activate(op.Scene!, op.Batch!);
            op.Progress = 1f;
            op.IsDone = true;
            try
            {
                op.RaiseCompleted();
            }
            catch (Exception ex)
            {
                _world.Host.ReportHandlerFault("A scene-load completion handler", ex);
            }
        }
    }

    private void Activate(Scene scene, ConstructionBatch batch)
    {
        var old = _world.RootsOf(_loaded);
        foreach (var s in _loaded)
        {
            s.IsLoaded = false;
        }

        _loaded.Clear();

        // The new scene is current before the old one is torn down, so anything the old
        // objects create on their way out lands in the scene that stays.
        scene.IsLoaded = true;
        _loaded.Add(scene);
        ActiveScene = scene;
        _world.RemoveNow(old);

        _world.Wake(batch.Components);
        LoadedThisFrame = true;
        try
        {
            SceneLoaded?.Invoke(scene, LoadSceneMode.Single);
        }
        catch (Exception ex)
        {
            _world.Host.ReportHandlerFault("A scene-loaded handler", ex);
        }
    }
}
