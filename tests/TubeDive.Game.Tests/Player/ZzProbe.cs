/*
 * Plays a level with a grown stack through its ladder section and writes sizes and positions to
 * the test output. The assertions only check that both triggers are reached; the measurements
 * themselves are printed, not judged.
 */
using TubeDive.Game.Player;
using Xunit.Abstractions;

namespace TubeDive.Game.Tests.Player;

public sealed class ZzProbe(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1, 10)]
    [InlineData(1, 80)]
    [InlineData(7, 45)]
    public void Probe(int level, int tubes)
    {
        using var framed = new FramedLevel(level);
        framed.GrowTo(tubes);
        Assert.True(framed.RunPast("StartEOL1"));
        // The result is not asserted, so measuring goes on after the time limit even if the camera
        // has not arrived.
        framed.Game.Host.RunUntil(() => framed.Camera.Transform.LocalPosition == CameraFollow.LadderPosition, 2f);
        float minBody = 999;
        float end = framed.Ladders[^1].Transform.Position.Z + 4f;
        // Keeps the smallest on-screen height of the character until it is 4 units past the last
        // ladder.
        while (framed.Player.Transform.Position.Z < end)
        {
            minBody = MathF.Min(minBody, framed.Character().Height);
            framed.Game.Step();
        }
        output.WriteLine($"runup min body {minBody:0.0}");
        Assert.True(framed.RunPast("AddTubesEOL1"));
        // Read before the camera wait, so the stack box below uses the count held on passing the
        // trigger.
        int carried = framed.Stack.NumOfTubes;
        framed.Game.Host.RunUntil(() => framed.Camera.Transform.LocalPosition == CameraFollow.EndEOL1Position, 2f);
        output.WriteLine($"L{level} t{tubes} player {framed.Player.Transform.Position} cam {framed.Camera.Transform.Position} fov {framed.Camera.FieldOfView}");
        output.WriteLine($"body {framed.Character()} stack {framed.StackBox(carried)}");
        foreach (var s in framed.Ladders)
        {
            foreach (var l in new[] { s.txtMultiplierLadder!, s.txtMultiplierFlag! })
            {
                output.WriteLine($"step z {s.Transform.Position.Z} rot {s.Transform.LocalEulerAngles} {l.Name} at {l.Transform.Position} box {framed.Label(l)} h {framed.Label(l).Height:0.0} facing {framed.Facing(l):0.00}");
            }
        }
    }
}
