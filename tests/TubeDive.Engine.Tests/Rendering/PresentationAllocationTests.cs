/*
 * Guards the promise that a steady frame makes no garbage: animation, skeletal animation,
 * particles and the reading of the render lists are run together and the allocated bytes counted.
 * The scene builder creates the objects, a warm-up absorbs the one-off costs, and then 200 frames
 * are measured. Walker stands in for a renderer by reading the registry in LateUpdate, and its
 * counts prove that there was something to read.
 */
using System.Numerics;
using TubeDive.Engine.Animation;
using TubeDive.Engine.Maths;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Tests.Support;

namespace TubeDive.Engine.Tests.Rendering;

/// <summary>
/// xUnit runs the tests of one collection one after another, so others in this collection do not
/// run alongside the measurement.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class PresentationAllocationTests
{
    [Fact]
    public void Animating_simulating_and_reading_the_draw_lists_allocate_nothing()
    {
        // The track name "Arm" matches the child created under each hero below, which gives the
        // clip something to move. "Fin" does the same for the diver.
        var walk = new AnimationClip("walk", 1f, loop: true)
            .AnimatePosition("Arm", new Keyframe(0f, Vector3.Zero), new Keyframe(0.5f, Vector3.UnitY), new Keyframe(1f, Vector3.Zero))
            .AnimateRotation("Arm", new Keyframe(0f, Vector3.Zero), new Keyframe(1f, new Vector3(0f, 0f, 90f)));
        var controller = new AnimatorController();
        controller.AddState("Walking", walk);
        var swim = new SkeletalAnimationSet().Add(new AnimationClip("Swim", 0.7f, loop: true)
            .AnimateRotation("Fin", new Keyframe(0f, Vector3.Zero), new Keyframe(0.7f, new Vector3(0f, 0f, 40f))));
        // Set inside the scene callback, so it can be used only after the host has built the
        // scene.
        Walker? walker = null;

        using var host = TestHosts.Create(new SceneDefinition("Steady", scene =>
        {
            var camera = scene.CreateObject("camera");
            camera.Tag = Camera.MainCameraTag;
            camera.AddComponent<Camera>();
            scene.CreateObject("sun").AddComponent<Light>();
            for (int i = 0; i < 20; i++)
            {
                var hero = scene.CreateObject("hero" + i);
                hero.AddComponent<Animator>().Controller = controller;
                hero.AddComponent<MeshRenderer>().Mesh = PrimitiveMesh.Capsule;
                scene.CreateObject("Arm", hero.Transform).AddComponent<SpriteRenderer>();
                scene.CreateObject("label", hero.Transform).AddComponent<TextLabel3D>().Text = "+1";
            }

            var diver = scene.CreateObject("diver");
            scene.CreateObject("Fin", diver.Transform);
            var skeleton = diver.AddComponent<SkeletalAnimation2D>();
            skeleton.Animations = swim;
            skeleton.StartingAnimation = "Swim";

            var fx = scene.CreateObject("fx").AddComponent<ParticleSystem>();
            fx.Loop = true;
            fx.PlayOnAwake = true;
            // At 60 a second and lives of at most 1.5 s, about 90 particles are alive at once, so
            // their number levels off and does not keep growing.
            fx.EmissionRate = 60f;
            fx.StartLifetime = new FloatRange(0.5f, 1.5f);
            fx.GravityModifier = 1f;
            fx.EndColor = Color.Clear;

            walker = scene.CreateObject("renderer").AddComponent<Walker>();
        }));
        // Warm-up: the scene is built, buffers grow to their working size and methods are
        // compiled. Measuring from the first frame would count all of that.
        host.RunFrames(120);

        // The counter covers the calling thread only, so what the runtime or other tests allocate
        // on other threads does not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(200);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Without these two checks an idle scene or a missing camera would also give zero bytes
        // and pass.
        Assert.True(walker!.Particles > 0);
        Assert.Equal(20, walker.Meshes);
    }

    /// <summary>Reads what a renderer reads, every frame.</summary>
    private sealed class Walker : Component
    {
        public int Particles;

        public int Meshes;

        /// <summary>
        /// Takes in the values read below so that the reads have a use. It runs on across frames,
        /// while the two counts start again in each.
        /// </summary>
        public float Checksum;

        protected internal override void LateUpdate()
        {
            var registry = Host.Rendering;
            Camera? camera = registry.MainCamera;
            // Leaves before the counts are reset, so without a main camera they keep the values of
            // the last frame that had one.
            if (camera == null)
            {
                return;
            }

            Matrix4x4 viewProjection = camera.ViewProjectionMatrix;
            Meshes = 0;
            // An enumerator that lands on the heap would show up in the measured bytes, so the
            // foreach loops are part of what is tested.
            foreach (var mesh in registry.MeshRenderers)
            {
                Bounds bounds = mesh.Bounds;
                Checksum += Vector3.Transform(bounds.Center, viewProjection).X + mesh.SharedMaterial.Color.R;
                Meshes++;
            }

            foreach (var sprite in registry.SpriteRenderers)
            {
                Checksum += sprite.Bounds.Size.X + sprite.Color.A + sprite.SharedMaterial.TextureOffset.X;
            }

            // Goes by index where the other lists use foreach, so that Count and the indexer are
            // measured too.
            for (int i = 0; i < registry.TextLabels.Count; i++)
            {
                Checksum += registry.TextLabels[i].Text.Length + registry.TextLabels[i].WorldLineHeight;
            }

            foreach (var light in registry.Lights)
            {
                Checksum += light.Direction.Y;
            }

            Particles = 0;
            foreach (var system in registry.ParticleSystems)
            {
                // Walks the particles by reference, without copying each struct.
                foreach (ref readonly Particle p in system.Particles)
                {
                    Checksum += camera.WorldToScreenPoint(p.Position).Y + p.Size + p.Color.A;
                    Particles++;
                }
            }
        }
    }
}
