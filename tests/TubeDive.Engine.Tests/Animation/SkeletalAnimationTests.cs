/*
 * Steps a SkeletalAnimation2D in passes of 0.25 s and checks bone lookup, play counts, tracks,
 * queued animations and warnings. Diver builds the skeleton used throughout; animations start
 * through Play or through State, which holds the current entry of each track. A new entry shows
 * time 0 in its first pass, and later passes move it on by the step. The curves are straight
 * lines, so a bone's pose tells the time: the arm turns 15° per step in Swim and 30° in Kick.
 */
using System.Numerics;
using TubeDive.Engine.Animation;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Hosting;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Tests.Support;

namespace TubeDive.Engine.Tests.Animation;

public sealed class SkeletalAnimationTests
{
    /// <summary>
    /// An exact binary fraction, so track times add up without rounding.
    /// </summary>
    private const float Step = 0.25f;

    [Fact]
    public void Bones_are_found_by_name_anywhere_under_the_skeleton()
    {
        using var host = TestHosts.Empty();
        var diver = Diver(host);

        // Bones are listed depth first, a parent before its children, and the skeleton's own
        // object is not among them.
        Assert.Equal(new[] { "Torso", "Arm", "Hand", "Leg" }, diver.Bones.Select(b => b.Name));
        Assert.Same(diver.Transform.Find("Torso/Arm/Hand"), diver.FindBone("Hand"));
        Assert.Null(diver.FindBone("Tail"));
    }

    /// <summary>
    /// Kick lasts 0.5 s, two steps. Two plays need 1 s: four passes reach 0.75 s and the fifth
    /// completes. With -1 the count comes from the animation itself, and Kick does not loop, so it
    /// plays once: two passes reach 0.25 s and the third completes.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 4)]
    [InlineData(-1, 1, 2)]
    public void A_counted_animation_completes_after_its_plays_and_holds_the_last_pose(int playCount, int expectedPlays, int framesToEnd)
    {
        using var host = TestHosts.Empty();
        var diver = Diver(host);
        var arm = diver.FindBone("Arm")!;
        int completions = 0;

        var entry = diver.Play("Kick", playCount)!;
        // Attaching the handler after Play is early enough, because the entry does not advance
        // until the next pass.
        entry.Completed = _ => completions++;
        Assert.Equal(expectedPlays, entry.PlayCount);

        // The first pass shows time 0; each later one adds 0.25 s of a 0.5 s animation.
        host.RunFrames(framesToEnd, Step);
        Assert.False(entry.IsComplete);
        Assert.Equal(expectedPlays - 1, entry.CompletedPlays);

        host.Step(Step);
        Assert.True(entry.IsComplete);
        Assert.Equal(expectedPlays, entry.CompletedPlays);
        Assert.Equal(1, completions);
        // The end time is a whole number of plays, which wrapped would be time 0 and an angle of
        // 0°; a completed entry has to show 60° instead.
        Approx.Angles(new Vector3(0f, 0f, 60f), arm.LocalEulerAngles);

        host.RunFrames(3, Step);
        Assert.Equal(1, completions);
        Approx.Angles(new Vector3(0f, 0f, 60f), arm.LocalEulerAngles);
        // With nothing queued behind it, a finished entry stays current on its track.
        Assert.Same(entry, diver.State.GetCurrent(0));
    }

    [Fact]
    public void Play_count_minus_one_of_a_looping_animation_plays_for_ever()
    {
        using var host = TestHosts.Empty();
        var diver = Diver(host);
        var arm = diver.FindBone("Arm")!;

        var entry = diver.Play("Swim")!;
        host.RunFrames(10, Step);

        Assert.True(entry.Loop);
        Assert.False(entry.IsComplete);
        // Ten passes advance nine steps, 2.25 s: two whole plays of 1 s and 0.25 s into the third,
        // where the arm is at 15°.
        Assert.Equal(2, entry.CompletedPlays);
        Assert.Equal(0.25f, entry.AnimationTime, 4);
        Approx.Angles(new Vector3(0f, 0f, 15f), arm.LocalEulerAngles);
    }

    [Fact]
    public void Setting_an_animation_switches_the_track_and_resets_bones_the_new_one_leaves_alone()
    {
        using var host = TestHosts.Empty();
        var diver = Diver(host);
        var arm = diver.FindBone("Arm")!;
        var leg = diver.FindBone("Leg")!;

        diver.Play("Kick", 0);
        host.RunFrames(2, Step);
        Approx.Angles(new Vector3(0f, 0f, 30f), arm.LocalEulerAngles);

        var wave = diver.State.SetAnimation(0, "Wave", loop: true)!;
        // The track changes hands at the call itself, but the bones follow only in the next pass.
        Assert.Same(wave, diver.State.GetCurrent(0));
        host.Step(Step);

        // Wave moves the leg only; the arm goes back to its setup pose.
        Approx.Angles(Vector3.Zero, arm.LocalEulerAngles);
        Approx.Equal(new Vector3(0.3f, -1f, 0f), leg.LocalPosition);
        host.Step(Step);
        // Half of Wave's 0.5 s has passed, so the leg has risen by half of its 1 unit.
        Approx.Equal(new Vector3(0.3f, -0.5f, 0f), leg.LocalPosition);
    }

    [Fact]
    public void A_higher_track_wins_on_the_bones_both_animate()
    {
        using var host = TestHosts.Empty();
        var diver = Diver(host);
        var arm = diver.FindBone("Arm")!;
        var leg = diver.FindBone("Leg")!;

        diver.State.SetAnimation(0, "Wave", loop: true);
        diver.State.SetAnimation(1, "Kick", loop: true);
        // Replaces Wave on track 0 after Kick was set on track 1, so the result below depends on
        // the track number and not on which call came last.
        diver.State.SetAnimation(0, "Swim", loop: true);
        host.RunFrames(2, Step);

        // At 0.25 s Kick puts the arm at 30° and Swim at 15°; the value shows that track 1 was
        // applied over track 0.
        Approx.Angles(new Vector3(0f, 0f, 30f), arm.LocalEulerAngles);
        Assert.Equal(2, diver.State.TrackCount);

        diver.State.ClearTrack(1);
        // With track 1 cleared and Wave on track 0, nothing turns the arm any more, so it must
        // return to its setup pose.
        diver.State.SetAnimation(0, "Wave", loop: true);
        host.RunFrames(2, Step);
        Approx.Angles(Vector3.Zero, arm.LocalEulerAngles);
        Approx.Equal(new Vector3(0.3f, -0.5f, 0f), leg.LocalPosition);
    }

    [Fact]
    public void A_queued_animation_takes_over_when_the_one_before_it_ends()
    {
        using var host = TestHosts.Empty();
        var diver = Diver(host);

        var kick = diver.Play("Kick", 1)!;
        var swim = diver.State.AddAnimation(0, "Swim", loop: true)!;
        // A waiting entry hangs on the one before it through Next and does not become current yet.
        Assert.Same(swim, kick.Next);

        host.RunFrames(2, Step);
        Assert.Same(kick, diver.State.GetCurrent(0));

        // The third pass brings Kick to its end at 0.5 s, and Swim takes over within that same
        // pass, at time 0.
        host.Step(Step);
        Assert.Same(swim, diver.State.GetCurrent(0));
        Assert.Equal(0f, swim.TrackTime);

        // Queued behind an endless loop, the next one waits for the end of the play in progress, then its delay.
        var wave = diver.State.AddAnimation(0, "Wave", loop: false, delay: 0.25f)!;
        // Swim is at 0 s here. Its current play ends at 1 s and the delay moves the switch to 1.25
        // s, so four passes leave Swim current and the fifth starts Wave.
        host.RunFrames(4, Step);
        Assert.Same(swim, diver.State.GetCurrent(0));
        host.Step(Step);
        Assert.Same(wave, diver.State.GetCurrent(0));
        Assert.Equal(0f, wave.TrackTime);
    }

    [Fact]
    public void An_unknown_animation_warns_and_changes_nothing()
    {
        using var host = TestHosts.Empty();
        var diver = Diver(host);
        var swim = diver.Play("Swim");
        using var log = Log.Capture();

        Assert.Null(diver.Play("Fly"));
        Assert.Null(diver.State.AddAnimation(0, "Fly", loop: true));

        Assert.Same(swim, diver.State.GetCurrent(0));
        // The same warning is expected twice, once from Play and once from AddAnimation, so
        // repeats must not be merged.
        Assert.Equal(2, log.Count(LogLevel.Warning, "Skeletal animation on 'diver' has no animation 'Fly'."));
    }

    [Fact]
    public void A_starting_animation_plays_from_the_first_frame()
    {
        using var host = TestHosts.Empty();
        var diver = Diver(host, starting: "Swim");

        host.RunFrames(2, Step);

        Assert.Equal("Swim", diver.State.GetCurrent(0)!.Name);
        // 15° after two passes means that Swim was at time 0 in the very first one, with no call
        // to Play.
        Approx.Angles(new Vector3(0f, 0f, 15f), diver.FindBone("Arm")!.LocalEulerAngles);
    }

    /// <summary>
    /// A diver: Torso (Arm (Hand)), Leg at (0.3, −1, 0). Swim (1 s, loops) and Kick (0.5 s,
    /// once) turn the arm about z by 60° over their length; Wave (0.5 s, loops) lifts the leg
    /// by 1 in 0.5 s.
    /// </summary>
    private static SkeletalAnimation2D Diver(GameHost host, string? starting = null)
    {
        // Curves name bones directly, as in "Arm" without "Torso/", so a bone can sit at any depth
        // but its name must match an object created below. Swim and Wave end on a different pose
        // from the one they start with, so a loop jumps back.
        var set = new SkeletalAnimationSet("diver")
            .Add(new AnimationClip("Swim", 1f, loop: true)
                .AnimateRotation("Arm", new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 0f, 0f, 60f)))
            .Add(new AnimationClip("Kick", 0.5f)
                .AnimateRotation("Arm", new Keyframe(0f, 0f, 0f, 0f), new Keyframe(0.5f, 0f, 0f, 60f)))
            .Add(new AnimationClip("Wave", 0.5f, loop: true)
                .AnimatePosition("Leg", new Keyframe(0f, 0.3f, -1f, 0f), new Keyframe(0.5f, 0.3f, 0f, 0f)));

        GameObject go = host.Build("diver", g =>
        {
            var scene = g.Host.SceneManager.ActiveScene;
            var torso = scene.CreateObject("Torso", g.Transform);
            var arm = scene.CreateObject("Arm", torso.Transform);
            scene.CreateObject("Hand", arm.Transform);
            // This is the leg's setup pose and also Wave's first key, so starting Wave does not
            // move the leg.
            scene.CreateObject("Leg", g.Transform).Transform.LocalPosition = new Vector3(0.3f, -1f, 0f);
            // Set up inside the build callback, so the starting animation is known before the
            // first pass; with null, nothing plays until a test asks for it.
            var skeleton = g.AddComponent<SkeletalAnimation2D>();
            skeleton.Animations = set;
            skeleton.StartingAnimation = starting;
        });
        return go.GetComponent<SkeletalAnimation2D>()!;
    }
}
