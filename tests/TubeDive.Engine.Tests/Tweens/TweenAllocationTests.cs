using System.Numerics;
using TubeDive.Engine.Tweens;

namespace TubeDive.Engine.Tests.Tweens;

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
            tween.SetEase((Ease)(i % 15)).SetLoops(-1, i % 2 == 0 ? LoopType.Yoyo : LoopType.Restart).OnUpdate(Nothing);
        }

        // Tweens that finish during the measured frames, so dropping ended tweens is measured too.
        for (int i = 0; i < 50; i++)
        {
            t.Create("finite" + i).Transform.DoLocalMoveX(1f, 0.1f * i).OnComplete(Nothing);
        }

        t.Step(1f / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Frames(100, 1f / 60f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
        Assert.Equal(1000 + 33, t.Tweens.RunningCount); // 17 of the short ones ended within the 1.68 s played
    }

    private static void Nothing()
    {
    }
}
