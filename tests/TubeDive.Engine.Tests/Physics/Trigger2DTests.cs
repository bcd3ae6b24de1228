/*
 * Checks trigger messages for 2D colliders, and that they stay apart from 3D ones even on the same
 * object. Both tests build a scene whose objects write to one shared journal, run some frames and
 * compare the text. 2D messages carry the mark "<2D ", so a message raised through the wrong
 * callback would show up as a different line.
 */
using System.Numerics;
using TubeDive.Engine.Physics;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Tests.Support;

namespace TubeDive.Engine.Tests.Physics;

/// <summary>2D colliders pair only with 2D colliders, in the x–y plane, and raise the 2D message.</summary>
public sealed class Trigger2DTests
{
    private const float Step = 0.02f;

    private readonly List<string> _journal = new();

    [Fact]
    public void Two_d_and_three_d_colliders_pair_only_within_their_own_kind()
    {
        using var host = TestHosts.Running(scene =>
        {
            // One object with both kinds of body and collider, over a 3D gate and a 2D gate.
            var player = scene.CreateObject("player").Body().Body2D();
            player.Sphere(0.5f);
            player.Circle2D(0.5f);
            player.Listen(_journal);
            var gate3D = scene.CreateObject("gate3D").Place(0.5f, 0f, 0f);
            gate3D.Box(trigger: true);
            gate3D.Listen(_journal);

            // Far away in depth, which the 2D plane ignores.
            var gate2D = scene.CreateObject("gate2D").Place(0.5f, 0f, 40f);
            gate2D.Rect2D(trigger: true);
            gate2D.Listen(_journal);
        });

        host.RunFrames(3, Step);

        // Each overlap is reported once although three frames run, and the 3D pairs come before
        // the 2D ones.
        Assert.Equal(["gate3D<player", "player<gate3D", "gate2D<2D player", "player<2D gate2D"], _journal);
    }

    [Fact]
    public void Two_d_enters_fire_once_per_start_of_overlap_and_never_between_statics()
    {
        GameObject? player = null;
        using var host = TestHosts.Running(scene =>
        {
            player = scene.CreateObject("player").Place(0f, 5f, 0f).Body2D();
            player.Rect2D();
            player.Listen(_journal);
            // The coin spans x = 0 to 0.6 and the wall 0.3 to 1.3, so they overlap from the start.
            // With no body on either, that pair must stay silent.
            var coin = scene.CreateObject("coin").Place(0.3f, 0f, 0f);
            coin.Circle2D(0.3f, trigger: true);
            coin.Listen(_journal);
            var wall = scene.CreateObject("wall").Place(0.8f, 0f, 0f);
            wall.Rect2D(trigger: true);
            wall.Listen(_journal);
        });
        host.RunFrames(2, Step);
        Assert.Empty(_journal);

        // The player now spans x = -0.9 to 0.1, which reaches the coin but not the wall.
        player!.Transform.Position = new Vector3(-0.4f, 0f, 0f);
        host.RunFrames(3, Step);
        Assert.Equal(["coin<2D player", "player<2D coin"], _journal);

        // Off and on without a step in between still counts as a new start of overlap, so two more
        // messages arrive.
        player.GetComponent<Collider2D>()!.Enabled = false;
        player.GetComponent<Collider2D>()!.Enabled = true;
        host.Step(Step);
        Assert.Equal(4, _journal.Count);

        // With its body disabled the player counts as static, and the overlap with the coin raises
        // nothing further.
        player.GetComponent<Rigidbody2D>()!.Enabled = false;
        host.RunFrames(2, Step);
        Assert.Equal(4, _journal.Count);
    }
}
