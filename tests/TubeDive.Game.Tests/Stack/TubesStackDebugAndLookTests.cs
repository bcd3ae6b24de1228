/*
 * Checks three separate traits of the carried tube stack: its debug actions respond only in debug
 * mode, its prefabs have tagged colliders and shapes that tell the kinds apart, and steady frames
 * allocate no managed memory. Each test builds its own StackScene, grows a stack and disposes the
 * scene at the end.
 */
using TubeDive.Engine.Rendering;
using TubeDive.Game.Content;
using TubeDive.Game.Stack;

namespace TubeDive.Game.Tests.Stack;

public sealed class TubesStackDebugAndLookTests
{
    /// <summary>
    /// In debug mode 3 tubes become 13 with the add key, 12 with the wrong-touch key and 11 with
    /// the direct wrong-item call.
    /// </summary>
    [Theory]
    [InlineData(false, 3, 3, 3)]
    [InlineData(true, 13, 12, 11)]
    public void The_debug_actions_work_only_in_debug_mode(bool debugMode, int afterAdd, int afterHit, int afterWrong)
    {
        using var s = new StackScene(debugMode);
        s.Grow(TubeType.BambooPipe, 3);

        s.Game.Backend.Script.TapKey(StackDebugKeys.AddManyTubesKey);
        s.Game.Step();
        Assert.Equal(afterAdd, s.Stack.NumOfTubes);

        s.Game.Backend.Script.TapKey(StackDebugKeys.WrongTouchKey);
        s.Game.Step();
        Assert.Equal(afterHit, s.Stack.NumOfTubes);

        s.Stack.TouchWrongItemType();
        Assert.Equal(afterWrong, s.Stack.NumOfTubes);

        // These calls bypass the keys, so a count still at 3 with debug off shows that the methods
        // themselves check the mode.
        s.Stack.WrongTouch();
        s.Stack.AddManyTubes();
        Assert.Equal(debugMode ? afterWrong - 1 + s.Stack.numOfAddedTubes : afterWrong, s.Stack.NumOfTubes);
    }

    [Fact]
    public void Both_stacks_carry_tagged_colliders_and_the_kinds_differ_in_shape()
    {
        using var s = new StackScene();
        s.Grow(TubeType.BambooPipe, 2);

        Assert.Equal(StackPrefabs.BreathingTubeTag, s.Stack.bambooCollider!.Tag);
        Assert.Equal(StackPrefabs.BreathingTubeTag, s.Stack.plasticCollider!.Tag);
        Assert.NotNull(s.Stack.bambooCollider.AttachedRigidbody);

        var bambooParts = s.Bamboo[0].GetComponentsInChildren<MeshRenderer>(true);
        var plasticParts = s.Plastic[0].GetComponentsInChildren<MeshRenderer>(true);
        Assert.Contains(bambooParts, r => r.Name == "Joint" && r.Material.Color.G < StackPrefabs.Bamboo.G);
        Assert.Contains(plasticParts, r => r.Name == "Band");
        Assert.NotEqual(bambooParts[0].Material.Color, plasticParts[0].Material.Color);
        var cap = s.Stack.plasticTubeTop!.GameObject.GetComponentsInChildren<MeshRenderer>(true);
        Assert.Contains(cap, r => r.Name == "Tip");
    }

    [Fact]
    public void A_steady_run_with_a_stack_allocates_nothing_per_frame()
    {
        using var s = new StackScene();
        s.Grow(TubeType.PlasticMask, 12);
        s.Settle();
        // The first 200 frames get one-time allocations out of the way, since the counter covers
        // all that this thread allocates in the next 300.
        s.Game.Host.RunFrames(200, 1f / 60f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Game.Host.RunFrames(300, 1f / 60f);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
