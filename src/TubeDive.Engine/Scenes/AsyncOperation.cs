namespace TubeDive.Engine.Scenes;

/// <summary>
/// A scene load in progress. <see cref="Progress"/> runs from 0 to 0.9 while the scene is built
/// and stays at 0.9 until <see cref="AllowSceneActivation"/> lets it replace the current scene;
/// then it is 1 and <see cref="IsDone"/> is true.
/// </summary>
public sealed class AsyncOperation
{
    private int _stepsPerFrame = 1;

    internal AsyncOperation(SceneDefinition definition, int buildIndex)
    {
        Definition = definition;
        BuildIndex = buildIndex;
    }

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>
    /// How many of the scene builder's steps run each frame (1 unless set): one keeps each
    /// frame's share of the build small; <see cref="int.MaxValue"/> builds the scene in the
    /// load's first frame, as a load where nobody watches the frames may.
    /// </summary>
    public int StepsPerFrame
    {
        get => _stepsPerFrame;
        set => _stepsPerFrame = Math.Max(1, value);
    }

    /// <summary>When false the built scene waits at 0.9 instead of replacing the current one.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Raised once, when the new scene has replaced the old one.</summary>
    public event Action<AsyncOperation>? Completed;

    internal SceneDefinition Definition { get; }

    internal int BuildIndex { get; }

    internal Scene? Scene { get; set; }

    internal IEnumerator<float>? Steps { get; set; }

    internal ConstructionBatch? Batch { get; set; }

    internal bool Built { get; set; }

    internal void RaiseCompleted() => Completed?.Invoke(this);
}
