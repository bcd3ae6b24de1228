/*
 * Checks that physics steps allocate no managed memory once warmed up. Each test builds a busy
 * scene, runs it first so that buffers reach their working size, then reads the thread's
 * allocation counter before and after a longer run. Walker drives the player along the same path
 * every lap, while Spin and EnterCounter add moving statics and callbacks. Further asserts prove
 * that the measured run really did the work.
 */
using System.Numerics;
using TubeDive.Engine.Physics;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Tests.Support;

namespace TubeDive.Engine.Tests.Physics;

[Collection(AllocationCollection.Name)]
public sealed class PhysicsAllocationTests
{
    /// <summary>
    /// Walker moves 0.5 units a step, so 1200 steps cover the 600-unit road, and Spin makes 1200 ×
    /// 6° = 20 whole turns. Changing this number can break the match between laps.
    /// </summary>
    private const int StepsPerLap = 1200;

    [Fact]
    public void Steady_fixed_steps_with_enters_moving_statics_and_ray_casts_allocate_nothing()
    {
        // Assigned inside the scene callback, so it is usable only after the host has been
        // created.
        Walker? walker = null;
        using var host = TestHosts.Create(new SceneDefinition("Road", scene =>
        {
            // 1,000 static triggers along a 600-unit road, one of them spinning.
            var level = scene.CreateObject("level");
            for (int i = 0; i < 1000; i++)
            {
                var item = scene.CreateObject("item", level.Transform).Place(((i % 5) - 2) * 1.2f, 0.5f, i * 0.6f);
                if (i % 3 == 0)
                {
                    item.Sphere(0.4f, trigger: true);
                }
                else
                {
                    item.Box(0.8f, 0.8f, 0.8f, trigger: true);
                }

                item.AddComponent<EnterCounter>();
            }

            var pillar = scene.CreateObject("pillar").Place(0f, 1f, 300f);
            pillar.Box(4f, 0.3f, 0.3f, trigger: true);
            pillar.AddComponent<Spin>();

            // The player: a body with a tall tube-stack capsule, and a 2D marker that crosses a 2D gate every lap.
            var player = scene.CreateObject("player").Body().Body2D();
            var capsule = player.Capsule(0.3f, 25f);
            capsule.Center = new Vector3(0f, 12.5f, 0f);
            player.Circle2D(0.3f);
            walker = player.AddComponent<Walker>();
            scene.CreateObject("gate2D").Place(0f, 50f, 0f).Rect2D(1f, 1f, trigger: true);
            player.AddComponent<EnterCounter>();
        }));

        host.RunFrames(StepsPerLap, 0.02f);
        int entersInFirstLap = walker!.Enters;

        // The counter covers the current thread only. Nothing but the run may stand between the
        // two reads, so the asserts, whose messages build strings, come afterwards.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(StepsPerLap, 0.02f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(entersInFirstLap > 100, $"{entersInFirstLap} enters in the first lap");
        // Without enters in the second lap, zero allocations would prove nothing.
        Assert.True(walker.Enters - entersInFirstLap > 100);
        Assert.True(walker.GroundHits > 0);
    }

    [Fact]
    public void Dynamic_bodies_falling_bouncing_sleeping_and_switching_off_allocate_nothing()
    {
        var bodies = new List<DynamicBody>();
        using var host = TestHosts.Create(new SceneDefinition("Show", scene =>
        {
            scene.CreateObject("ground").Place(0f, -1f, 0f).Box(100f, 2f, 100f);
            scene.CreateObject("ramp").Place(0f, 1f, 10f, pitch: 20f).Box(10f, 0.5f, 10f);
            for (int i = 0; i < 200; i++)
            {
                var body = scene.CreateObject("body").Place((i % 20) - 10f, 2f + (i / 20), (i % 7) + 5f).AddComponent<DynamicBody>();
                body.Shape = i % 2 == 0 ? BodyShape.Sphere : BodyShape.Box;
                // Every third body, 67 of 200, switches off after 3 seconds; infinity keeps the
                // others on.
                body.SwitchOffAfter = i % 3 == 0 ? 3f : float.PositiveInfinity;
                bodies.Add(body);
            }
        }));
        host.RunFrames(10, 0.02f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int lap = 0; lap < 3; lap++)
        {
            foreach (var body in bodies)
            {
                // A new upward velocity wakes bodies that fell asleep in the last lap, so falling,
                // bouncing and settling are all measured again.
                body.Velocity = new Vector3(0.5f, 6f, 0.5f);
            }

            host.RunFrames(200, 0.02f);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The LINQ counts allocate, so they must stay after the second reading.
        Assert.True(bodies.Count(b => !b.IsSimulated) >= 60);
        Assert.True(bodies.Count(b => b.IsSleeping) > 0);
    }

    private sealed class Walker : Component
    {
        public int Enters;
        public int GroundHits;
        private int _steps;

        protected internal override void FixedUpdate()
        {
            // Every lap is the same, so the first one grows every buffer to its final size.
            _steps++;
            int step = _steps % StepsPerLap;
            float z = step * 0.5f;
            float x = MathF.Sin(step * 0.05f) * 2.5f;
            // For the first 100 steps the player is at the height of the 2D gate, swaying in and
            // out of it; then it drops to the road and sweeps across the items.
            float y = step < 100 ? 50f : 0f;
            Transform.Position = new Vector3(x, y, z);
        }

        protected internal override void Update()
        {
            // The ray starts 30 above the player and is 40 long, so on the road it runs from y =
            // 30 to −10. A distance of zero is not counted.
            if (Physics.Raycast(Transform.Position + new Vector3(0f, 30f, 0f), -Vector3.UnitY, 40f, Layers.Everything, out RaycastHit hit) && hit.Distance > 0f)
            {
                GroundHits++;
            }
        }

        protected internal override void OnTriggerEnter(Collider other) => Enters++;

        protected internal override void OnTriggerEnter2D(Collider2D other) => Enters++;
    }

    private sealed class EnterCounter : Component
    {
        public int Count;

        protected internal override void OnTriggerEnter(Collider other) => Count++;

        protected internal override void OnTriggerEnter2D(Collider2D other) => Count++;
    }

    private sealed class Spin : Component
    {
        // 6° a step: whole turns per lap.
        protected internal override void FixedUpdate() => Transform.Rotate(new Vector3(0f, 6f, 0f));
    }
}
