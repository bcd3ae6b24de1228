using System.Collections;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Tests.Support;

namespace TubeDive.Engine.Tests.Hosting;

[Collection(AllocationCollection.Name)]
public sealed class AllocationTests
{
    private sealed class Spinner : Component
    {
        public float Angle;

        protected internal override void Update() => Angle += Time.DeltaTime;
    }

    private sealed class Busy : Component
    {
        public int Ticks;

        protected internal override void Start() => StartCoroutine(Tick());

        protected internal override void FixedUpdate() => Ticks++;

        protected internal override void LateUpdate() => Transform.LocalPosition += System.Numerics.Vector3.UnitX * Time.DeltaTime;

        private IEnumerator Tick()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        using var host = TestHosts.Create(new SceneDefinition("Steady", scene =>
        {
            for (int i = 0; i < 1000; i++)
            {
                scene.CreateObject("spinner" + i).AddComponent<Spinner>();
            }

            for (int i = 0; i < 10; i++)
            {
                scene.CreateObject("busy" + i).AddComponent<Busy>();
            }
        }));
        host.RunFrames(30);

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(100);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.All(host.FindObjectsOfType<Spinner>(), s => Assert.Equal(130f / 60f, s.Angle, 3));
    }
}
