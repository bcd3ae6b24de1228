using System.Numerics;
using TubeDive.Engine.Physics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Tweens;

namespace TubeDive.Engine.Hosting;

/// <summary>
/// Plays a tiny throwaway scene for a few frames on a host of its own: bodies moving through
/// triggers and against static colliders, 3D and 2D, a ray cast, a tween and a renderer. It
/// runs the engine's generic code (collections over its own value types, which compiling
/// methods ahead cannot reach) once, so a level's first fixed step does not compile it. Touches
/// nothing outside its own host; safe on any thread.
/// </summary>
public static class EngineWarmup
{
    private const int Frames = 12;

    public static void Exercise()
    {
        var scenes = new SceneBuildList(new SceneDefinition("Warm-up", Build));
        using var host = new GameHost(new HeadlessBackend(), new GameHostOptions { Scenes = scenes, Seed = 1 });
        for (int i = 0; i < Frames; i++)
        {
            host.Step(1f / 60f);
            host.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 20f, -1, out _);
        }
    }

    private static void Build(Scene scene)
    {
        var ground = scene.CreateObject("ground");
        ground.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        ground.AddComponent<MeshRenderer>();

        var gate = scene.CreateObject("gate");
        gate.Transform.Position = new Vector3(0f, 1f, 1f);
        gate.AddComponent<BoxCollider>().IsTrigger = true;
        var post = scene.CreateObject("post");
        post.Transform.Position = new Vector3(0f, 1f, 2f);
        post.AddComponent<CapsuleCollider>();

        var runner = scene.CreateObject("runner");
        runner.Transform.Position = new Vector3(0f, 1f, -1f);
        runner.AddComponent<SphereCollider>().Radius = 0.5f;
        runner.AddComponent<Rigidbody>().IsKinematic = true;
        runner.Transform.DoMove(new Vector3(0f, 1f, 3f), 0.15f);

        var flat = scene.CreateObject("flat");
        flat.AddComponent<BoxCollider2D>().IsTrigger = true;
        var dot = scene.CreateObject("dot");
        dot.Transform.Position = new Vector3(-1f, 0f, 0f);
        dot.AddComponent<CircleCollider2D>().Radius = 0.5f;
        dot.AddComponent<Rigidbody2D>();
        dot.Transform.DoMove(new Vector3(1f, 0f, 0f), 0.15f);
    }
}
