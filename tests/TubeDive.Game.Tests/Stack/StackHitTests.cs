/*
 * Sends obstacle hits into a real stack and checks the feedback they start: the loss label, the
 * flying chunks, the flash and the camera shake. Each test builds a StackScene, grows the stack
 * and lets it settle, so that pickup motion is over before the hit. A hit takes effect inside the
 * event push, so counts and starting positions are read before the next frame, and later stages
 * are reached by running a set time. The overlap tests land a second hit while the first one's
 * effects still play.
 */
using System.Numerics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using TubeDive.Game.Content;
using TubeDive.Game.Player;
using TubeDive.Game.Stack;

namespace TubeDive.Game.Tests.Stack;

public sealed class StackHitTests
{
    private const float S = StackScene.S;

    // What each part of a segment is painted, as the templates build them.
    private static readonly Dictionary<string, Color> OwnColours = new()
    {
        ["Stem"] = StackPrefabs.Bamboo,
        ["Joint"] = StackPrefabs.BambooRing,
        ["Leaf"] = StackPrefabs.BambooRing,
        ["Tube"] = StackPrefabs.Plastic,
        ["Band"] = StackPrefabs.PlasticBand,
        ["Shine"] = StackPrefabs.PlasticShine,
    };

    /// <summary>
    /// The last value is the smaller of the reach and the tubes from the cut up: 20 tubes cut at
    /// index 12 with reach 99 lose 20 - 12 = 8, while index 5 with reach 3 loses 3.
    /// </summary>
    [Theory]
    [InlineData(TubeType.PlasticMask, 20, 5, 3, 3)] // a cut in the middle
    [InlineData(TubeType.BambooPipe, 20, 0, 1, 1)] // the bottom tube
    [InlineData(TubeType.PlasticMask, 20, 12, 99, 8)] // a bar taking everything above its height
    [InlineData(TubeType.BambooPipe, 20, 19, 4, 1)] // a reach past the top takes the top tube only
    [InlineData(TubeType.PlasticMask, 40, 20, 99, 20)] // the bar through the middle of a 40-tube stack
    public void A_hit_shows_minus_the_tubes_it_took_rising_from_the_contact_with_chunks_of_the_kind(TubeType kind, int tubes, int index, int reach, int lost)
    {
        using var s = new StackScene(withCamera: true);
        s.Grow(kind, tubes);
        s.Settle();
        var fx = s.Stack.hitEffects!;

        // HeightOfIndex aims at the middle of the segment, half a spacing from either neighbour,
        // so float rounding cannot move the cut to another tube.
        StackScene.Hit(s.HeightOfIndex(index), reach);

        Assert.Equal(tubes - lost, s.Stack.NumOfTubes);
        var label = Assert.Single(fx.lossLabels, l => l.GameObject.ActiveSelf);
        Assert.Equal("-" + lost.ToString(System.Globalization.CultureInfo.InvariantCulture), label.text!.Text);
        Assert.Equal(EffectPrefabs.LossLabelColor, label.text.Color);
        Assert.True(label.text.OutlineWidth > 0f);

        // It starts at the height of the cut, beside the stack, and rises from there.
        float contact = StackPrefabs.BaseHeight + (index * S);
        // Read before a frame runs, since the label starts rising with the next one.
        float startY = label.Transform.Position.Y;
        Assert.Equal(contact + fx.labelOffset.Y, startY, 3);

        // The lost tubes break out as chunks of the kind's colour, thrown from the cut up.
        var chunks = fx.chunks.Where(c => c.GameObject.ActiveSelf).ToList();
        // Two chunks per lost tube, held between 2 and the pool's size: losing 1 gives 2 chunks,
        // and a large loss stops at ChunkCount.
        Assert.Equal(Math.Clamp(lost * 2, 2, EffectPrefabs.ChunkCount), chunks.Count);
        var colour = kind == TubeType.BambooPipe ? StackPrefabs.Bamboo : StackPrefabs.Plastic;
        Assert.All(chunks, c => Assert.Equal(colour, c.Material.Color));
        Assert.All(chunks, c => Assert.InRange(c.Transform.Position.Y, contact, contact + (lost * S)));

        s.Seconds(0.3f);
        Assert.True(label.Transform.Position.Y > startY + 0.8f);
        Assert.All(chunks, c => Assert.True(c.Transform.LocalPosition.Z < -0.5f, "a chunk is knocked back"));
        s.Seconds(0.5f);
        // At 0.8 s in total the label has to be part way through its fade, neither opaque nor
        // gone.
        Assert.InRange(label.text.Color.A, 0.01f, 0.99f);

        // All gone within a second and a bit, back in their pools.
        s.Seconds(0.4f);
        Assert.All(fx.lossLabels, l => Assert.False(l.GameObject.ActiveSelf));
        Assert.All(fx.chunks, c => Assert.False(c.GameObject.ActiveSelf));
        Assert.Equal(0, fx.ChunksInFlight);
    }

    [Fact]
    public void Hits_close_together_each_show_their_own_count()
    {
        using var s = new StackScene(withCamera: true);
        s.Grow(TubeType.PlasticMask, 30);
        s.Settle();
        var fx = s.Stack.hitEffects!;
        StackScene.Hit(s.HeightOfIndex(25), 2);
        s.Seconds(0.25f);

        StackScene.Hit(s.HeightOfIndex(10), 3);
        // The first label is 0.35 s old at the third hit, still short of its end, so three labels
        // must be out together.
        s.Seconds(0.1f);
        StackScene.Hit(s.HeightOfIndex(2), 1);

        var shown = fx.lossLabels.Where(l => l.GameObject.ActiveSelf).Select(l => l.text!.Text).OrderBy(t => t).ToList();
        Assert.Equal(new[] { "-1", "-2", "-3" }, shown);
        // 30 - 2 - 3 - 1 = 24; each cut lies below the top left by the one before, so every hit
        // takes its full reach.
        Assert.Equal(24, s.Stack.NumOfTubes);
    }

    [Fact]
    public void The_flash_ends_with_every_tube_in_its_own_colours_even_after_a_second_hit_during_it()
    {
        using var s = new StackScene();
        s.Grow(TubeType.BambooPipe, 12);
        s.Settle();
        var fx = s.Stack.hitEffects!;
        // Segment 0 lies below both cuts, at 9 and 4, so it stays in the stack and shows the tint
        // throughout.
        var stem = s.Bamboo[0].Transform.GetChild(0).GameObject.GetComponent<MeshRenderer>()!;

        StackScene.Hit(s.HeightOfIndex(9), 1);
        Assert.True(fx.IsFlashing);
        Assert.NotEqual(StackPrefabs.Bamboo, stem.Material.Color);
        s.Seconds(0.1f);

        // The second hit lands while the tubes are still tinted.
        StackScene.Hit(s.HeightOfIndex(4), 2);
        Assert.True(fx.IsFlashing);
        s.Seconds(0.15f);
        // This is 0.25 s after the first hit and 0.15 s after the second. The risk is that the
        // second flash takes the tint for the tube's own colour and restores that at the end.
        Assert.NotEqual(StackPrefabs.Bamboo, stem.Material.Color);

        s.Seconds(0.3f);
        Assert.False(fx.IsFlashing);
        // Both lists are checked in full, including the tubes that were cut off, because those
        // objects remain in the list and must not keep a tint.
        AssertOwnColours(s.Bamboo);
        AssertOwnColours(s.Plastic);
    }

    [Fact]
    public void A_hit_shakes_the_camera_briefly_and_leaves_it_exactly_where_it_was()
    {
        using var s = new StackScene(withCamera: true);
        s.Grow(TubeType.PlasticMask, 10);
        s.Settle();
        var cam = s.Rig.mainCamTrans!;
        var shake = cam.GameObject.GetComponent<CameraShake>()!;
        var before = cam.LocalPosition;
        Assert.Equal(CameraRig.CameraOffset, before);

        StackScene.Hit(s.HeightOfIndex(3), 2);
        Assert.True(shake.IsShaking);
        s.Game.Step();
        float away = Vector3.Distance(before, cam.LocalPosition);
        // The lower bound proves that the camera moved at all; the upper one allows the shake
        // amount plus rounding.
        Assert.InRange(away, 1e-5f, EffectPrefabs.HitShakeAmount + 1e-4f);

        s.Seconds(EffectPrefabs.HitShakeDuration + 0.05f);
        Assert.False(shake.IsShaking);
        // Compared without a tolerance, since a small remainder from each shake would add up over
        // many hits.
        Assert.Equal(before, cam.LocalPosition);
    }

    [Fact]
    public void The_effects_of_a_hit_and_a_fall_allocate_nothing_per_frame_while_they_play()
    {
        using var s = new StackScene(withCamera: true);
        s.Grow(TubeType.PlasticMask, 40);
        s.Settle();
        StackScene.Hit(s.HeightOfIndex(30), 4);
        // The first hit plays out unmeasured, so one-time costs of running this code are paid
        // before the counting starts.
        s.Seconds(1.5f);

        // The shake writes each of its positions to the log; the effects play on after it.
        StackScene.Hit(s.HeightOfIndex(20), 4);
        s.Seconds(0.25f);
        // Guards the measurement: with no chunks in flight, zero allocations would prove nothing.
        Assert.True(s.Stack.hitEffects!.ChunksInFlight > 0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Game.Host.RunFrames(60, 1f / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        s.Controller.SetPlayerState(PlayerState.Dead);
        // Read again after the state change, so the cost of starting the fall is left out and just
        // its frames are counted.
        before = GC.GetAllocatedBytesForCurrentThread();
        s.Game.Host.RunFrames(100, 1f / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Still scattering after 100 frames, about 1.67 s, so the whole measured span was part of
        // the fall.
        Assert.True(s.Stack.IsScattering);
    }

    private static void AssertOwnColours(List<GameObject> segments)
    {
        foreach (var segment in segments)
        {
            for (int c = 0; c < segment.Transform.ChildCount; c++)
            {
                var part = segment.Transform.GetChild(c).GameObject;
                var renderer = part.GetComponent<MeshRenderer>();
                // Children without a renderer are skipped. A rendered part whose name is missing
                // from OwnColours throws at the lookup, so a new part in the templates needs an
                // entry there.
                if (renderer != null)
                {
                    Assert.Equal(OwnColours[part.Name], renderer.Material.Color);
                }
            }
        }
    }
}
