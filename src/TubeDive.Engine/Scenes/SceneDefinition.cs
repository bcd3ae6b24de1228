namespace TubeDive.Engine.Scenes;

/// <summary>
/// A scene of the build list: its name and the builder that creates its objects and sets their
/// authored fields. A builder that works in steps yields its progress (0 to 1) between them, so
/// an asynchronous load spreads the work over several frames.
/// </summary>
public sealed class SceneDefinition
{
    private readonly Func<Scene, IEnumerable<float>> _build;

    public SceneDefinition(string name, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        Name = name;
        _build = scene => BuildAtOnce(build, scene);
    }

    public SceneDefinition(string name, Func<Scene, IEnumerable<float>> buildInSteps)
    {
        Name = name;
        _build = buildInSteps ?? throw new ArgumentNullException(nameof(buildInSteps));
    }

    public string Name { get; }

    internal IEnumerable<float> Build(Scene scene) => _build(scene);

    private static IEnumerable<float> BuildAtOnce(Action<Scene> build, Scene scene)
    {
        build(scene);
        yield break;
    }
}
