using TubeDive.Engine.Hosting;
using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.Tests.Support;

/// <summary>Headless hosts that rethrow callback faults, so a test fails where the fault is.</summary>
internal static class TestHosts
{
    /// <summary>A host whose build list is <paramref name="scenes"/>; scene 0 loads on the first frame.</summary>
    public static GameHost Create(params SceneDefinition[] scenes) =>
        new(new HeadlessBackend(), new GameHostOptions
        {
            Scenes = new SceneBuildList(scenes),
            RethrowCallbackExceptions = true,
            Seed = 1,
        });

    /// <summary>A host with no scenes: objects go into its empty start scene and wake as they are made.</summary>
    public static GameHost Empty() => Create();

    /// <summary>A host with one scene built by <paramref name="build"/>, already stepped once so the scene is live.</summary>
    public static GameHost Running(Action<Scene> build, float deltaTime = 1f / 60f)
    {
        var host = Create(new SceneDefinition("Test", build));
        host.Step(deltaTime);
        return host;
    }

    public static HeadlessBackend Headless(this GameHost host) => (HeadlessBackend)host.Backend;

    /// <summary>An object made at run time in the host's active scene.</summary>
    public static GameObject Spawn(this GameHost host, string name, Transform? parent = null) =>
        host.SceneManager.ActiveScene.CreateObject(name, parent);

    /// <summary>
    /// Builds an object at run time the way a prefab does: <paramref name="build"/> adds the
    /// components and sets their fields, and only then do they wake.
    /// </summary>
    public static GameObject Build(this GameHost host, string name, Action<GameObject> build, Transform? parent = null) =>
        host.SceneManager.ActiveScene.Instantiate(new Prefab(name, build), parent);
}
