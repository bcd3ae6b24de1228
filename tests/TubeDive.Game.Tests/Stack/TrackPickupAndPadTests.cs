/*
 * Checks who can use pickups and tube-changing pads, and how often. A pickup goes to the body,
 * once, and then disappears; a pad answers the body at each crossing and stays. The loose tube of
 * TrackScene is moved onto them first, to show that the stack triggers neither, and the recorded
 * events and sounds give the result.
 */
using System.Numerics;
using TubeDive.Engine.Scenes;
using TubeDive.Game.Content;
using TubeDive.Game.Services;
using TubeDive.Game.Stack;

namespace TubeDive.Game.Tests.Stack;

public sealed class TrackPickupAndPadTests
{
    private static readonly Vector3 Spot = new(0f, 0f, 20f);

    [Theory]
    [InlineData(TubeType.BambooPipe)]
    [InlineData(TubeType.PlasticMask)]
    public void The_body_takes_a_pickup_once_and_the_stack_never(TubeType kind)
    {
        GameObject pickup = null!;
        using var track = new TrackScene(scene => pickup = scene.Instantiate(TrackPrefabs.Pickup(kind), Spot + new Vector3(0f, 1f, 0f), System.Numerics.Quaternion.Identity));

        // The tube goes first, while the pickup is still there to be taken; after the body it
        // would meet an inactive object.
        track.TubeTo(Spot + new Vector3(0f, 1f, 0f));
        Assert.Empty(track.Items);
        Assert.True(pickup.ActiveSelf);

        track.BodyTo(Spot);
        Assert.Equal(new[] { kind }, track.Items);
        Assert.False(pickup.ActiveSelf);

        track.BodyAway();
        track.BodyTo(Spot);
        Assert.Single(track.Items);
    }

    [Fact]
    public void A_pickup_bobs_and_turns_while_it_waits()
    {
        GameObject pickup = null!;
        using var track = new TrackScene(scene => pickup = scene.Instantiate(TrackPrefabs.Pickup(TubeType.BambooPipe), Spot, System.Numerics.Quaternion.Identity));
        var model = pickup.Transform.Find("Model")!;
        float y0 = model.LocalPosition.Y;
        float turn0 = model.LocalEulerAngles.Y;

        // Twenty steps are 0.4 s. Only the "Model" child moves, between its starting height and
        // BobHeight above it, while the root and its place on the road stay fixed.
        track.Level.Steps(20);

        Assert.NotEqual(y0, model.LocalPosition.Y);
        Assert.InRange(model.LocalPosition.Y, y0 - 0.001f, y0 + TrackPrefabs.BobHeight + 0.001f);
        Assert.NotEqual(turn0, model.LocalEulerAngles.Y);
        Assert.Equal(Spot, pickup.Transform.Position);
    }

    [Theory]
    [InlineData(TubeType.None, 0)]
    [InlineData(TubeType.BambooPipe, 1)]
    [InlineData(TubeType.PlasticMask, 1)]
    public void A_pad_sounds_and_switches_each_time_the_body_crosses_it(TubeType kind, int perCrossing)
    {
        GameObject pad = null!;
        using var track = new TrackScene(scene => pad = scene.Instantiate(TrackPrefabs.Pad(kind, 4f, 2f), Spot, System.Numerics.Quaternion.Identity));

        track.TubeTo(Spot + new Vector3(0f, 0.5f, 0f));
        Assert.Empty(track.Changes);
        Assert.Equal(0, track.Plays(SoundName.Sound_ChangeType));

        track.BodyTo(Spot);
        // Stepping away ends the contact, so the next move is a new entry and counts as a second
        // crossing. Hence twice perCrossing: 2 for a real type and 0 for None.
        track.BodyAway();
        track.BodyTo(Spot);

        Assert.Equal(2 * perCrossing, track.Changes.Count);
        Assert.All(track.Changes, c => Assert.Equal(kind, c));
        Assert.Equal(2 * perCrossing, track.Plays(SoundName.Sound_ChangeType));
        Assert.True(pad.ActiveSelf);
    }

    [Fact]
    public void A_pad_works_from_any_lane_it_covers()
    {
        using var track = new TrackScene(scene => scene.Instantiate(TrackPrefabs.Pad(TubeType.BambooPipe, 4f, 2f), Spot + new Vector3(2f, 0f, 0f), System.Numerics.Quaternion.Identity));

        // The pad is 4 wide around x 2, so it covers 0 to 4. A body at -1 with radius 0.45 reaches
        // only to -0.55 and misses it, while 3.5 is well inside.
        track.BodyTo(Spot + new Vector3(-1f, 0f, 0f));
        Assert.Empty(track.Changes);

        track.BodyAway();
        track.BodyTo(Spot + new Vector3(3.5f, 0f, 0f));
        Assert.Single(track.Changes);
    }
}
