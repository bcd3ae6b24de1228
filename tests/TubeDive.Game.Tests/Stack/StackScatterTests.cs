/*
 * Follows a fall from the moment the player is set to Dead until the level is loaded again. The
 * state change must disable the colliders and start the scatter at once; the tubes then fly apart,
 * and when the time is up they return to their column places inside hidden holders. Object counts
 * taken at load, before the fall and after it show that the scatter moves existing tubes and
 * leaves nothing behind. With an empty stack the holders are hidden straight away.
 */
using System.Numerics;
using TubeDive.Game.Content;
using TubeDive.Game.Flow;
using TubeDive.Game.Player;
using TubeDive.Game.Stack;

namespace TubeDive.Game.Tests.Stack;

public sealed class StackScatterTests
{
    private const float S = StackScene.S;

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the fall comes while a hit's slide, bend and flash still run
    public void A_fall_scatters_the_tubes_then_puts_them_away_and_the_retry_finds_nothing_left(bool justHit)
    {
        using var s = new StackScene(withCamera: true);
        // Taken before any tube is picked up, as the reload at the end is compared with an
        // untouched level.
        int objectsAtLoad = s.Game.Host.ObjectCount;
        s.Grow(TubeType.PlasticMask, 30);
        s.Settle();
        if (justHit)
        {
            StackScene.Hit(s.HeightOfIndex(20), 2);
            s.Game.Step(3);
        }

        // Read after the possible hit: 30 tubes normally, 28 when two were just knocked off.
        int tubes = s.Stack.NumOfTubes;
        // ToList copies the positions now; a lazy query would read them after the fall and every
        // distance would come out as zero.
        var starts = s.Plastic.Take(tubes).Select(g => g.Transform.Position).ToList();
        int objects = s.Game.Host.ObjectCount;
        float rigRest = s.Rig.rootPosY;

        s.Controller.SetPlayerState(PlayerState.Dead);

        // The stack touches nothing from the moment of the fall, but is still there to be seen.
        Assert.True(s.Stack.IsScattering);
        Assert.False(s.Stack.plasticCollider!.Enabled);
        Assert.False(s.Stack.bambooCollider!.Enabled);
        Assert.True(s.PlasticHolder.GameObject.ActiveInHierarchy);
        Assert.Equal(rigRest - PlayerController.FallCameraDrop, s.Rig.rootPosY);

        s.Seconds(0.7f);
        float spread = 0f;
        for (int i = 0; i < tubes; i++)
        {
            var now = s.Plastic[i].Transform.Position;
            Assert.True(Vector3.Distance(now, starts[i]) > 0.3f, $"tube {i} stayed in the column");
            Assert.True(now.Y >= GameConfig.GROUND_Y_POSITION, $"tube {i} fell through the road");
            spread = MathF.Max(spread, MathF.Abs(now.X));
        }

        Assert.True(spread > 0.5f);
        Assert.True(s.Plastic[tubes - 1].Transform.Position.Y < starts[tubes - 1].Y - 2f, "the top tubes fall");

        // Put away before the fail screen opens, each tube back at its place in the stack.
        Assert.True(StackScatter.Duration < CharacterRig.DeadClipLength + PlayerController.FailPopUpExtraDelay);
        // Runs a full duration on top of the 0.7 s already played, so the scatter is well past its
        // end.
        s.Seconds(StackScatter.Duration);
        Assert.False(s.Stack.IsScattering);
        Assert.False(s.PlasticHolder.GameObject.ActiveSelf);
        Assert.False(s.BambooHolder.GameObject.ActiveSelf);
        Assert.Equal(tubes, s.Stack.NumOfTubes);
        // Covers the whole list, not just the carried tubes, so those lost to the earlier hit must
        // be back in place too.
        for (int i = 0; i < s.Plastic.Count; i++)
        {
            var t = s.Plastic[i].Transform;
            Assert.Equal(new Vector3(0f, i * S, 0f), t.LocalPosition);
            Assert.Equal(Quaternion.Identity, t.LocalRotation);
            Assert.Equal(Vector3.One, t.LocalScale);
        }

        Assert.Equal(objects, s.Game.Host.ObjectCount);

        // The retry builds the level afresh: it holds exactly what the first load held.
        s.Game.Host.SceneManager.LoadScene("Level");
        s.Game.Step(2);
        Assert.Equal(objectsAtLoad, s.Game.Host.ObjectCount);
    }

    [Fact]
    public void A_fall_with_an_empty_stack_hides_it_at_once()
    {
        using var s = new StackScene();

        s.Controller.SetPlayerState(PlayerState.Dead);

        // No frame has run since the fall, so the hiding has to happen inside the state change
        // itself.
        Assert.False(s.Stack.IsScattering);
        Assert.False(s.PlasticHolder.GameObject.ActiveSelf);
        Assert.False(s.BambooHolder.GameObject.ActiveSelf);
    }
}
