/*
 * Drives the two divers of the skeleton demo by keyboard and checks the clip tracks, bone markers
 * and readout text that follow. Each test creates a Demo, which opens the scene and finds its
 * controls, bones and readout once, and whose disposal closes the host. Demo.Tap sends a key and
 * also steps one frame, so tests that reckon time must count taps as frames. Timings are worked
 * out at 60 frames a second against the clip lengths, and changing a clip's length would upset
 * them.
 */
using System.Numerics;
using TubeDive.Engine.Animation;
using TubeDive.Engine.Input;
using TubeDive.Engine.Rendering;
using TubeDive.Game.Demo;
using TubeDive.Game.Tests.Support;

namespace TubeDive.Game.Tests.Demo;

/// <summary>The skeleton demo, headless: its keys, its bone markers and its readout.</summary>
public sealed class SkeletonDemoTests
{
    private sealed class Demo : IDisposable
    {
        public Demo()
        {
            Game = DemoHost.Open("skeleton");
            Controls = Game.Host.FindObjectOfType<SkeletonControls>()!;
            Bones = Game.Host.FindObjectOfType<SkeletonBones>()!;
            Readout = Game.Host.FindObjectOfType<SkeletonReadout>()!;
        }

        public GameTestHost Game { get; }

        public SkeletonControls Controls { get; }

        public SkeletonBones Bones { get; }

        public SkeletonReadout Readout { get; }

        /// <summary>
        /// Index 0 is the bamboo diver and 1 the plastic one throughout: in Acts, IsPaused and the
        /// readout's arrays as well.
        /// </summary>
        public SkeletalAnimation2D Bamboo => Controls.skeletons[0];

        public SkeletalAnimation2D Plastic => Controls.skeletons[1];

        /// <summary>
        /// Steps a single frame, so the key's effect can be asserted straight after the call.
        /// </summary>
        public void Tap(Key key)
        {
            Game.Backend.Script.TapKey(key);
            Game.Step();
        }

        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// The divers' clips play on track 0; if it were empty, the caller would fail on its first use
    /// of the result.
    /// </summary>
    private static AnimationTrack Current(SkeletalAnimation2D skeleton) => skeleton.State.GetCurrent(0)!;

    [Fact]
    public void Both_divers_swim_from_the_start_and_the_number_keys_switch_both_to_a_clip_that_plays_for_ever()
    {
        using var demo = new Demo();
        Assert.Equal(SkeletonClips.Swim, Current(demo.Bamboo).Name);
        Assert.Equal(SkeletonClips.Swim, Current(demo.Plastic).Name);
        Assert.NotSame(demo.Bamboo.GameObject, demo.Plastic.GameObject);

        Key[] keys = [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4];
        for (int k = 0; k < keys.Length; k++)
        {
            demo.Tap(keys[k]);
            foreach (var skeleton in demo.Controls.skeletons)
            {
                Assert.Equal(SkeletonClips.Order[k], Current(skeleton).Name);
                Assert.True(Current(skeleton).Loop);
            }
        }

        // The kick clip plays once by its own flag, but the key plays it for ever: 3.15 s is five kicks.
        demo.Game.Step(190);
        Assert.Equal(SkeletonClips.Kick, Current(demo.Bamboo).Name);
        // 190 frames are about 3.17 s, just past five kicks of 0.63 s, so the sixth is under way
        // and the looping track is not complete.
        Assert.Equal(5, Current(demo.Bamboo).CompletedPlays);
        Assert.False(Current(demo.Bamboo).IsComplete);
    }

    [Fact]
    public void Q_queues_the_next_clip_once_after_the_play_in_progress_and_the_queue_goes_on_in_turn()
    {
        using var demo = new Demo();
        demo.Tap(Key.Digit2);
        demo.Game.Step(29);

        // Half a wave (1.2 s) in: idle is queued to follow, then kick after it.
        demo.Tap(Key.Q);
        demo.Tap(Key.Q);
        var wave = Current(demo.Bamboo);
        // The second Q queues after the last clip already waiting, not after the one playing,
        // which gives wave, idle, kick.
        Assert.Equal(SkeletonClips.Idle, wave.Next!.Name);
        Assert.False(wave.Next.Loop);
        Assert.Equal(SkeletonClips.Kick, wave.Next.Next!.Name);

        // The wave finishes the play it is in (about 0.7 s more) and no more.
        demo.Game.Step(36);
        // Counting the taps, 68 frames or about 1.13 s have passed, short of the wave's 1.2 s.
        // Eight more frames reach about 1.27 s, so idle has only just begun.
        Assert.Same(wave, Current(demo.Bamboo));
        demo.Game.Step(8);
        var idle = Current(demo.Bamboo);
        Assert.Equal(SkeletonClips.Idle, idle.Name);
        Assert.Equal(1, idle.PlayCount);
        Assert.InRange(idle.AnimationTime, 0f, 0.15f);
        Assert.Equal(SkeletonClips.Idle, Current(demo.Plastic).Name);

        // Idle plays once (2.4 s), then kick once, which then holds its last pose.
        demo.Game.Step(150);
        var kick = Current(demo.Bamboo);
        Assert.Equal(SkeletonClips.Kick, kick.Name);
        // Another second carries the kick well past its 0.63 s, and with nothing queued the same
        // track stays current.
        demo.Game.Step(60);
        Assert.Same(kick, Current(demo.Bamboo));
        Assert.True(kick.IsComplete);
        Assert.Equal(1, kick.CompletedPlays);

        // Q on a clip that has ended queues the one after it, round to the first.
        demo.Tap(Key.Q);
        // Because the kick had already ended, the queued clip takes over within the tap's own
        // frame.
        Assert.Equal(SkeletonClips.Swim, Current(demo.Bamboo).Name);
        Assert.Equal(SkeletonClips.Swim, SkeletonControls.NextClip(SkeletonClips.Kick));
    }

    /// <summary>
    /// The choice behaves like a slider with three places, bamboo, both and plastic, starting at
    /// both and stopping at the ends. Left, Left, Right, Right, Right goes bamboo, bamboo, both,
    /// plastic, plastic.
    /// </summary>
    public static TheoryData<Key[], bool, bool> Choices => new()
    {
        { [], true, true },
        { [Key.Left], true, false },
        { [Key.Right], false, true },
        { [Key.Left, Key.Left, Key.Left], true, false },
        { [Key.Right, Key.Right], false, true },
        { [Key.Left, Key.Right], true, true },
        { [Key.Right, Key.Right, Key.Left], true, true },
        { [Key.Left, Key.Left, Key.Right, Key.Right, Key.Right], false, true },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void Left_and_right_choose_which_diver_the_keys_act_on(Key[] choose, bool bamboo, bool plastic)
    {
        using var demo = new Demo();
        foreach (var key in choose)
        {
            demo.Tap(key);
        }

        Assert.Equal(bamboo, demo.Controls.Acts(0));
        Assert.Equal(plastic, demo.Controls.Acts(1));

        demo.Tap(Key.Digit3);
        demo.Tap(Key.Q);
        demo.Tap(Key.Space);
        // Read after the pause, so a chosen diver's time must stay exactly here while the other's
        // runs on.
        var before = (Current(demo.Bamboo).TrackTime, Current(demo.Plastic).TrackTime);
        demo.Game.Step(30);

        var cases = new[] { (demo.Bamboo, bamboo, before.Item1), (demo.Plastic, plastic, before.Item2) };
        foreach (var (skeleton, chosen, time) in cases)
        {
            var track = Current(skeleton);
            Assert.Equal(chosen ? SkeletonClips.Idle : SkeletonClips.Swim, track.Name);
            // A diver that was not chosen has nothing queued, so its Next must be null.
            Assert.Equal(chosen ? SkeletonClips.Kick : null, track.Next?.Name);
            Assert.Equal(chosen, demo.Controls.IsPaused(skeleton == demo.Bamboo ? 0 : 1));
            if (chosen)
            {
                Assert.Equal(time, track.TrackTime);
            }
            else
            {
                // 30 frames are 0.5 s, with a margin of three frames either way.
                Assert.InRange(track.TrackTime - time, 0.45f, 0.55f);
            }
        }
    }

    [Fact]
    public void Space_pauses_and_resumes_and_pauses_every_chosen_diver_while_any_of_them_moves()
    {
        using var demo = new Demo();
        demo.Tap(Key.Space);
        float held = Current(demo.Bamboo).TrackTime;
        var pose = demo.Bamboo.FindBone("ArmL")!.LocalRotation;
        demo.Game.Step(40);
        Assert.Equal(held, Current(demo.Bamboo).TrackTime);
        // The bones are checked as well as the clock, since a pose could still change while the
        // track time stands still.
        Assert.Equal(pose, demo.Bamboo.FindBone("ArmL")!.LocalRotation);
        Assert.Equal(0f, demo.Bamboo.TimeScale);

        demo.Tap(Key.Space);
        demo.Game.Step(30);
        // The resuming tap and 30 frames make about 0.52 s; the 40 paused frames are not caught
        // up.
        Assert.InRange(Current(demo.Bamboo).TrackTime - held, 0.45f, 0.55f);
        Assert.False(demo.Controls.IsPaused(0));

        // Only the bamboo diver paused; then both chosen: the first Space stops both, the next starts both.
        demo.Tap(Key.Left);
        demo.Tap(Key.Space);
        demo.Tap(Key.Right);
        demo.Tap(Key.Space);
        // Toggling each diver separately would have restarted bamboo here; a mixed pair is stopped
        // together instead.
        Assert.True(demo.Controls.IsPaused(0) && demo.Controls.IsPaused(1));
        demo.Tap(Key.Space);
        Assert.False(demo.Controls.IsPaused(0) || demo.Controls.IsPaused(1));
    }

    [Fact]
    public void The_bones_show_from_the_start_one_dot_per_bone_on_it_and_a_bar_from_its_parent_and_B_hides_them()
    {
        using var demo = new Demo();
        int boneCount = demo.Bamboo.Bones.Count + demo.Plastic.Bones.Count;
        Assert.True(demo.Bones.Shown);
        Assert.Equal(boneCount, demo.Bones.markers.Length);
        // Distinct renderers show that no two bones share a dot.
        Assert.Equal(boneCount, demo.Bones.markers.Select(m => m.GameObject.GetComponent<SpriteRenderer>()).Distinct().Count());

        demo.Tap(Key.Digit2);
        // Stops partway through the wave, so the markers are compared with a moving pose.
        demo.Game.Step(17);
        AssertOnBones(demo);

        // Over every sprite of the divers.
        int topSprite = demo.Controls.skeletons.SelectMany(s => s.GetComponentsInChildren<SpriteRenderer>()).Max(r => r.SortingOrder);
        Assert.All(demo.Bones.markers, m => Assert.True(m.GameObject.GetComponent<SpriteRenderer>()!.SortingOrder > topSprite));

        demo.Tap(Key.B);
        Assert.False(demo.Bones.Shown);
        Assert.All(demo.Bones.markers, m => Assert.False(m.GameObject.ActiveInHierarchy));

        // Shown again after the divers have moved on: the dots are on the bones where they are now.
        demo.Game.Step(23);
        demo.Tap(Key.B);
        Assert.True(demo.Bones.Shown);
        AssertOnBones(demo);
    }

    /// <summary>
    /// Relies on bones, markers and links being parallel arrays, with entry i of each belonging to
    /// the same bone, and on every listed bone having a parent.
    /// </summary>
    private static void AssertOnBones(Demo demo)
    {
        var bones = demo.Bones.bones;
        Assert.Contains(bones, b => b.Name == "ForearmR" && b.Parent!.Name == "ArmR");
        for (int i = 0; i < bones.Length; i++)
        {
            Vector3 at = bones[i].Position;
            Assert.True(Vector3.Distance(at, demo.Bones.markers[i].Position) < 1e-4f, $"{bones[i].Name} at {at}, its dot at {demo.Bones.markers[i].Position}");

            var bar = demo.Bones.links[i];
            Vector3 from = bones[i].Parent!.Position;
            // Bars are compared in x and y only, so their depth may differ from that of the bones.
            Assert.True(Vector2.Distance(new Vector2(from.X, from.Y), new Vector2(bar.Position.X, bar.Position.Y)) < 1e-4f, $"{bones[i].Name}'s bar starts at {bar.Position}");
            // A bar extends along its own Y axis, so the local point (0, 1, 0) is its far end.
            Vector3 end = bar.TransformPoint(Vector3.UnitY);
            // A bone lying on its parent leaves the bar no length or direction, so only the bar's
            // start is checked then.
            if (Vector2.Distance(new Vector2(from.X, from.Y), new Vector2(at.X, at.Y)) > 1e-3f)
            {
                Assert.True(Vector2.Distance(new Vector2(end.X, end.Y), new Vector2(at.X, at.Y)) < 1e-3f, $"{bones[i].Name}'s bar ends at {end}, the bone is at {at}");
            }
        }
    }

    [Fact]
    public void Each_diver_has_a_line_with_its_clip_time_plays_and_queue_and_the_chosen_divers_are_named_in_gold()
    {
        using var demo = new Demo();
        demo.Game.Step(127);

        // 127 frames of 1/60 s after the first (which shows the pose at 0): 2.12 s of swimming, 0.8 s a stroke.
        Assert.Equal("bamboo diver: swim", demo.Readout.names[0].Value);
        Assert.Equal("plastic diver: swim", demo.Readout.names[1].Value);
        // 127 frames are 2.1167 s; less two strokes of 0.8 s that leaves 0.5167 s, which appears
        // cut to 0.51, not rounded to 0.52.
        Assert.Equal("0.51 s,", demo.Readout.times[0].Value);
        Assert.Equal("played 2", demo.Readout.plays[0].Value);
        Assert.Equal("keys act on: both divers", demo.Readout.selection!.Value);
        Assert.Equal(SkeletonReadout.Chosen, demo.Readout.names[1].Color);

        demo.Tap(Key.Right);
        demo.Tap(Key.Digit4);
        demo.Tap(Key.Q);
        demo.Tap(Key.Q);
        Assert.Equal("keys act on: plastic diver", demo.Readout.selection.Value);
        Assert.Equal(SkeletonReadout.NotChosen, demo.Readout.names[0].Color);
        Assert.Equal("plastic diver: kick", demo.Readout.names[1].Value);
        // After kick the two taps queue swim and then wave, but the line names only the first and
        // sums up the rest.
        Assert.Equal("then swim and more", demo.Readout.queues[1].Value);
        Assert.Equal(string.Empty, demo.Readout.queues[0].Value);

        demo.Tap(Key.Space);
        // While a diver is paused, this word takes the place of its queue.
        Assert.Equal("paused", demo.Readout.queues[1].Value);
    }

    [Fact]
    public void Esc_goes_back_to_the_list()
    {
        using var demo = new Demo();
        demo.Tap(Key.Escape);
        // Tap has already stepped once, so the active scene is checked two frames after the key.
        demo.Game.Step();
        Assert.Equal(DemoScenes.ListScene, demo.Game.Host.SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void The_demo_allocates_nothing_a_frame_while_both_divers_play_with_their_bones_shown()
    {
        using var demo = new Demo();
        demo.Tap(Key.Digit2);
        // Lets first-use allocations happen before measuring, and at about 3.3 s the 1.2 s wave
        // has already looped.
        demo.Game.Host.RunFrames(200, 1f / 60f);
        Assert.True(demo.Bones.Shown);

        long before = GC.GetAllocatedBytesForCurrentThread();
        demo.Game.Host.RunFrames(300, 1f / 60f);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // About 500 frames, or 8.3 s, hold six full waves, which proves that the clip kept playing
        // and looping while nothing was allocated.
        Assert.True(Current(demo.Bamboo).CompletedPlays > 5);
    }
}
