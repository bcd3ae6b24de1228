/*
 * Wraps one GameHost on a headless backend so that a test can create objects, start tweens and
 * advance time by hand. Time advances when the test calls Step or Frames, and the wrapper owns the
 * host, so disposing it disposes the host too.
 */
using System.Numerics;
using TubeDive.Engine.Hosting;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Tweens;

namespace TubeDive.Engine.Tests.Tweens;

/// <summary>A headless host for tween tests, stepped in quarter seconds unless told otherwise (exact in binary).</summary>
internal sealed class TweenHost : IDisposable
{
    public const float Quarter = 0.25f;

    public TweenHost(SceneBuildList? scenes = null)
    {
        // Rethrowing makes an exception thrown inside a callback surface in the test that caused
        // it.
        Host = new GameHost(new HeadlessBackend(), new GameHostOptions
        {
            RethrowCallbackExceptions = true,
            Scenes = scenes ?? new SceneBuildList(),
        });
    }

    public GameHost Host { get; }

    public TweenManager Tweens => Host.Tweens;

    public GameObject Create(string name = "target", Vector3 position = default)
    {
        var go = Host.SceneManager.ActiveScene.CreateObject(name);
        go.Transform.Position = position;
        return go;
    }

    public void Step(float deltaTime = Quarter) => Host.Step(deltaTime);

    public void Frames(int frames, float deltaTime = Quarter) => Host.RunFrames(frames, deltaTime);

    /// <summary>Destroys an object the way game code does.</summary>
    public void Destroy(GameObject go)
    {
        // Destroy is called on a component, so the object gets a Marker when it has none.
        var handle = go.GetComponent<Marker>() ?? go.AddComponent<Marker>();
        handle.Destroy(go);
    }

    public void Dispose() => Host.Dispose();
}
