/*
 * Builds the whole fireworks scene up front: camera, dim light, a ground and wall with colliders,
 * then the pools that FireworksShow draws on while it runs. Rockets and sparks start inactive; the
 * show's Launch wakes a rocket, the rocket calls Burst at its peak, and Burst wakes sparks, which
 * deactivate themselves once faded. The references set here are what those components work
 * through, so a new pooled object needs the same wiring.
 */
using System.Numerics;
using TubeDive.Engine.Physics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;

namespace TubeDive.Game.Demo;

/// <summary>
/// The fireworks demo: a night field where rockets with real falling bodies climb, burst into
/// showers of sparks that fall, bounce on the ground and switch their physics off.
/// </summary>
public static class FireworksSceneBuilder
{
    public const int RocketPool = 12;
    /// <summary>
    /// 12 × 24 = 288. A spark lasts about 2.5 s of physics plus 0.6 s of fading, and launches are
    /// 0.45 s apart, so roughly seven bursts (168 sparks) overlap before the show's ring comes
    /// round to a spark again.
    /// </summary>
    public const int SparkPool = RocketPool * FireworksShow.SparksPerBurst;

    public static void Build(Scene scene)
    {
        DemoScenery.Camera(scene, new Vector3(0f, 9f, -24f), new Vector3(0f, 8f, 0f), Color.FromHex("#0B1030"));
        DemoScenery.Sun(scene, new Vector3(60f, 20f, 0f), Color.FromHex("#8FA6FF"), 0.35f);
        scene.RenderSettings.AmbientColor = new Color(0.25f, 0.27f, 0.4f);

        // Centred at y = -0.5 and 1 high, so its top lies at y = 0, just below the 0.3 at which
        // rockets launch.
        var ground = DemoScenery.Mesh(scene, "Ground", PrimitiveMesh.Cube, new Vector3(0f, -0.5f, 4f), new Vector3(40f, 1f, 30f), Color.FromHex("#1F3B2D"));
        ground.AddComponent<BoxCollider>();
        var wall = DemoScenery.Mesh(scene, "Wall", PrimitiveMesh.Cube, new Vector3(0f, 2f, 12f), new Vector3(24f, 4f, 1f), Color.FromHex("#3A2F4A"));
        wall.AddComponent<BoxCollider>();

        var showRoot = scene.CreateObject("Show");
        var show = showRoot.AddComponent<FireworksShow>();
        show.counters = DemoScenery.Caption(scene, "fireworks");

        // Rockets and showers share an index: Burst looks up the rocket's position in its array
        // and emits from the shower at the same one.
        show.rockets = new FireworkRocket[RocketPool];
        show.showers = new ParticleSystem[RocketPool];
        for (int i = 0; i < RocketPool; i++)
        {
            var go = DemoScenery.Mesh(scene, "Rocket", PrimitiveMesh.Cylinder, Vector3.Zero, new Vector3(0.22f, 0.6f, 0.22f), Color.FromHex("#FFE7B0"), showRoot.Transform);
            go.GetComponent<MeshRenderer>()!.Material.Unlit = true;
            var body = go.AddComponent<DynamicBody>();
            body.Radius = 0.15f;
            body.LinearDrag = 0.15f;
            body.Restitution = 0f;
            var rocket = go.AddComponent<FireworkRocket>();
            rocket.body = body;
            rocket.show = show;
            // Inactive means free: Launch takes the first rocket whose object is not active.
            go.SetActive(false);
            show.rockets[i] = rocket;

            // Parented to the show, not the rocket, because Burst deactivates the rocket's object
            // before the shower emits.
            var showerGo = scene.CreateObject("Shower", showRoot.Transform);
            var shower = showerGo.AddComponent<ParticleSystem>();
            shower.MaxParticles = 60;
            shower.BurstCount = 60;
            shower.StartLifetime = new FloatRange(0.6f, 1.2f);
            shower.StartSpeed = new FloatRange(2f, 6f);
            shower.StartSize = new FloatRange(0.15f, 0.3f);
            shower.EndSizeScale = 0.2f;
            shower.GravityModifier = 0.4f;
            show.showers[i] = shower;
        }

        // Burst walks this array as a ring, wrapping by its length, so it must not be empty.
        show.sparks = new FireworkSpark[SparkPool];
        for (int i = 0; i < SparkPool; i++)
        {
            var go = DemoScenery.Mesh(scene, "Spark", PrimitiveMesh.Sphere, Vector3.Zero, new Vector3(0.16f), Color.White, showRoot.Transform);
            // Sparks glow: they are not shaded by the moonlight.
            go.GetComponent<MeshRenderer>()!.Material.Unlit = true;
            var body = go.AddComponent<DynamicBody>();
            body.Radius = 0.08f;
            body.LinearDrag = 0.8f;
            body.Restitution = 0.35f;
            body.Friction = 0.6f;
            body.SwitchOff();
            var spark = go.AddComponent<FireworkSpark>();
            spark.body = body;
            spark.look = go.GetComponent<MeshRenderer>();
            go.SetActive(false);
            show.sparks[i] = spark;
        }
    }
}
