/*
 * Measures that running tweens allocate no memory per frame, and that making one through a state
 * object stays cheap. Both tests create their tweens, play one frame outside the measurement, then
 * compare the thread's allocation counter before and after 100 frames. Some tweens end within
 * those frames, so removal and completion calls are measured too. The counter covers the calling
 * thread, which is also the one stepping the host.
 */
using System.Numerics;
using TubeDive.Engine.Tests.Support;
using TubeDive.Engine.Tweens;

namespace TubeDive.Engine.Tests.Tweens;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class TweenAllocationTests
{
    [Fact]
    public void A_thousand_running_tweens_allocate_nothing_frame_after_frame()
    {
        using var t = new TweenHost();
        float sink = 0f;
        Func<float> read = () => sink;
        Action<float> write = v => sink = v;
        for (int i = 0; i < 1000; i++)
        {
            var go = t.Create("o" + i);
            Tween tween = (i % 6) switch
            {
                0 => go.Transform.DoMove(new Vector3(i, 1f, 2f), 0.5f),
                1 => go.Transform.DoLocalRotate(new Vector3(0f, 90f, 0f), 0.7f),
                2 => go.Transform.DoLocalRotate(new Vector3(0f, 360f, 0f), 0.9f, RotateMode.FullTurn),
                3 => go.Transform.DoScale(2f, 0.4f),
                4 => t.Tweens.To(go, read, write, 5f, 0.3f),
                _ => go.AddComponent<Swatch>().DoFade(0f, 0.6f),
            };
            // Endless loops keep all 1000 alive for the count at the end. Since 6 is even, a given
            // kind of tween has the same loop type throughout: DoMove is always Yoyo, DoScale
            // always Restart.
            tween.SetEase((Ease)(i % 15)).SetLoops(-1, i % 2 == 0 ? LoopType.Yoyo : LoopType.Restart).OnUpdate(Nothing);
        }

        // Tweens that finish during the measured frames, so dropping ended tweens is measured too.
        for (int i = 0; i < 50; i++)
        {
            // Durations run from 0 to 4.9 s in steps of 0.1 s, so the tweens end spread over the
            // measured frames, and the first has no length at all.
            t.Create("finite" + i).Transform.DoLocalMoveX(1f, 0.1f * i).OnComplete(Nothing);
        }

        // Takes the one-time work of the first frame out of the measurement.
        t.Step(1f / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Frames(100, 1f / 60f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
        Assert.Equal(1000 + 33, t.Tweens.RunningCount); // 17 of the short ones ended within the 1.68 s played
    }

    [Fact]
    public void Tweens_through_a_state_allocate_nothing_frame_after_frame_and_only_themselves_when_made()
    {
        using var t = new TweenHost();
        var boxes = new Box[1000];
        var owners = new TubeDive.Engine.Scenes.GameObject[1000];
        for (int i = 0; i < boxes.Length; i++)
        {
            boxes[i] = new Box();
            owners[i] = t.Create("o" + i);
        }

        // Warm the generic tween types and their static lambdas once, then measure the making alone.
        t.Tweens.To(owners[0], boxes[0], static b => b.Value, static (b, v) => b.Value = v, 1f, 0.1f).OnComplete(boxes[0], static b => b.Done++);
        t.Tweens.To(owners[0], boxes[0], static b => b.Position, static (b, v) => b.Position = v, Vector3.One, 0.1f);
        t.Frames(2, 0.1f);

        long beforeMaking = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < boxes.Length; i++)
        {
            // Alternates float and Vector3 so that both generic forms are measured. The static
            // lambdas receive the box as an argument and so need no closure for each tween.
            Tween tween = i % 2 == 0
                ? t.Tweens.To(owners[i], boxes[i], static b => b.Value, static (b, v) => b.Value = v, 5f, 0.3f)
                : t.Tweens.To(owners[i], boxes[i], static b => b.Position, static (b, v) => b.Position = v, new Vector3(i), 0.3f);
            // The last 50 take 3 × 0.3 = 0.9 s and so end inside the measured time; the other 950
            // never end.
            tween.SetLoops(i < 950 ? -1 : 3, LoopType.Yoyo).OnComplete(boxes[i], static b => b.Done++);
        }

        long made = GC.GetAllocatedBytesForCurrentThread() - beforeMaking;

        t.Step(1f / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Frames(100, 1f / 60f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
        Assert.Equal(950, t.Tweens.RunningCount);
        Assert.Equal(50, boxes.Skip(950).Count(static b => b.Done == 1)); // the 50 that loop three times ended within the 1.68 s played

        // The tween object and its completion holder, nothing captured: about 200 bytes a tween (208 measured)
        // (the list of running tweens growing is counted in too).
        Assert.InRange(made / boxes.Length, 1L, 256L);
    }

    private static void Nothing()
    {
    }

    /// <summary>
    /// Being a class, it is passed as state by reference, with no boxing, and the setters change
    /// the very object the test later reads.
    /// </summary>
    private sealed class Box
    {
        public float Value { get; set; }

        public Vector3 Position { get; set; }

        public int Done { get; set; }
    }
}
