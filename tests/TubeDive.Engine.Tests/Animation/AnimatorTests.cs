/*
 * Drives an Animator in host steps of 0.25 s and checks its triggers, states and the poses that
 * clips give to child objects. Character builds the hero most tests share. A trigger or Play only
 * takes effect in the next pass, which enters the state at time 0; later passes add the step times
 * Speed. So n steps after a request, StateTime is (n - 1) × 0.25 × Speed, and the expected poses
 * follow from that.
 */
using System.Numerics;
using TubeDive.Engine.Animation;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Hosting;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Tests.Support;

namespace TubeDive.Engine.Tests.Animation;

public sealed class AnimatorTests
{
    /// <summary>
    /// A quarter has an exact binary form, so sums of steps can be compared without a tolerance.
    /// </summary>
    private const float Step = 0.25f;

    [Fact]
    public void A_trigger_switches_to_its_state_in_the_next_pass()
    {
        using var host = TestHosts.Empty();
        var animator = Character(host);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Equal(2f, animator.CurrentStateLength);

        // No transition is declared for this trigger, so it leads to the state of the same name.
        animator.SetTrigger("Dead");
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.True(animator.IsTriggerSet("Dead"));

        host.Step(Step);
        Assert.Equal("Dead", animator.CurrentStateName);
        Assert.Equal(1.5f, animator.CurrentStateLength);
        // The pass that switches shows the new state at time 0 and uses up the trigger; the step
        // is not added yet.
        Assert.Equal(0f, animator.StateTime);
        Assert.False(animator.IsTriggerSet("Dead"));

        // Setting the trigger of the current state every frame leaves it running.
        host.Step(Step);
        animator.SetTrigger("Dead");
        host.Step(Step);
        // Two steps have passed since the state was entered. Had the repeated trigger restarted
        // it, the time would be 0.
        Assert.Equal(2 * Step, animator.StateTime);
    }

    [Fact]
    public void Triggers_follow_their_transitions_and_the_last_one_set_wins()
    {
        using var host = TestHosts.Empty();
        var animator = Character(host);

        // Here a transition is declared, and it leads to a state whose name differs from the
        // trigger's.
        animator.SetTrigger("Run");
        host.Step(Step);
        Assert.Equal("Walking", animator.CurrentStateName);

        // Both triggers wait for the same pass, so the order of these calls decides, not the order
        // in which states were added.
        animator.SetTrigger("Idle");
        animator.SetTrigger("Dead");
        host.Step(Step);
        Assert.Equal("Dead", animator.CurrentStateName);

        // Reset before any pass has seen it, the trigger leaves no trace.
        animator.SetTrigger("Idle");
        animator.ResetTrigger("Idle");
        host.Step(Step);
        Assert.Equal("Dead", animator.CurrentStateName);
    }

    [Fact]
    public void An_unknown_trigger_warns_and_changes_nothing()
    {
        using var host = TestHosts.Empty();
        var animator = Character(host);
        using var log = Log.Capture();

        animator.SetTrigger("Fly");
        animator.Play("Swim");
        host.Step(Step);

        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Equal(
            new[] { "Animator on 'hero' has no trigger 'Fly'.", "Animator on 'hero' has no state 'Swim'." },
            log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void The_clip_list_keeps_its_order_and_lengths()
    {
        using var host = TestHosts.Empty();
        var animator = Character(host);

        // "spare" belongs to no state; AddClip alone puts it in the list.
        Assert.Equal(new[] { "idle", "walk", "die", "spare" }, animator.Clips.Select(c => c.Name));
        Assert.Equal(new[] { 2f, 1f, 1.5f, 0.5f }, animator.Clips.Select(c => c.Length));
        Assert.Null(animator.Controller!.FindClip("fly"));
    }

    [Fact]
    public void A_clip_poses_a_child_over_time_and_loops()
    {
        using var host = TestHosts.Empty();
        var animator = Character(host);
        var arm = animator.Transform.Find("Body/Arm")!;

        animator.Play("Walking");
        host.Step(Step);
        Assert.Equal(new Vector3(0f, 0f, 0f), arm.LocalPosition);

        // The second pass is at 0.25 s, halfway between the keys at 0 and 0.5 s: y is half of 2
        // and the turn half of 90°.
        host.Step(Step);
        Approx.Equal(new Vector3(0f, 1f, 0f), arm.LocalPosition);
        Approx.Angles(new Vector3(0f, 45f, 0f), arm.LocalEulerAngles);

        host.Step(Step);
        Approx.Equal(new Vector3(0f, 2f, 0f), arm.LocalPosition);
        Approx.Angles(new Vector3(0f, 90f, 0f), arm.LocalEulerAngles);

        // 1.25 s into a 1 s looping clip poses its 0.25 s.
        host.RunFrames(3, Step);
        Approx.Equal(new Vector3(0f, 1f, 0f), arm.LocalPosition);
        // The normalized time does not wrap: its whole part counts finished loops and the fraction
        // is the place in the current one.
        Assert.Equal(1.25f, animator.NormalizedTime, 4);
    }

    [Fact]
    public void A_clip_that_does_not_loop_holds_its_last_pose_and_speed_scales_time()
    {
        using var host = TestHosts.Empty();
        var animator = Character(host);
        var body = animator.Transform.Find("Body")!;
        animator.Speed = 2f;

        animator.SetTrigger("Dead");
        host.RunFrames(2, Step);
        // The first pass shows time 0 and the second adds 0.25 × 2 = 0.5 s, halfway along the 1 s
        // scale curve.
        Approx.Equal(new Vector3(0.5f), body.LocalScale);
        Assert.Equal(0.5f, animator.StateTime);

        host.RunFrames(4, Step);
        // Four more passes bring the time to 2.5 s, past the clip's 1.5 s. The pose stays on the
        // last key, while StateTime keeps counting.
        Approx.Equal(Vector3.Zero, body.LocalScale);
        Assert.Equal(2.5f, animator.StateTime);
    }

    [Fact]
    public void A_procedural_clip_is_called_with_the_animated_root_and_the_clip_time()
    {
        using var host = TestHosts.Empty();
        var calls = new List<(Transform Root, float Time)>();
        var bob = new AnimationClip("bob", 0.5f, loop: true, pose: (root, time) => calls.Add((root, time)));
        var controller = new AnimatorController();
        controller.AddState("Bob", bob);
        var go = host.Build("floater", g => g.AddComponent<Animator>().Controller = controller);

        host.RunFrames(4, Step);

        // Assert.All also passes on an empty list; the next check is the one that demands four
        // calls.
        Assert.All(calls, c => Assert.Same(go.Transform, c.Root));
        // The state runs through 0, 0.25, 0.5 and 0.75 s, and the callback gets those times
        // already wrapped to the 0.5 s clip.
        Assert.Equal(new[] { 0f, 0.25f, 0f, 0.25f }, calls.Select(c => c.Time));
    }

    /// <summary>
    /// A character with a body and an arm; states Idle (default), Walking, Dead; the trigger
    /// "Run" leads to Walking.
    /// </summary>
    private static Animator Character(GameHost host)
    {
        // Has no curves, so Idle moves nothing and any pose seen in a test comes from another
        // clip. Its state is added first, which makes it the one the animator starts in.
        var idle = new AnimationClip("idle", 2f, loop: true);
        var walk = new AnimationClip("walk", 1f, loop: true)
            .AnimatePosition("Body/Arm", new Keyframe(0f, 0f, 0f, 0f), new Keyframe(0.5f, 0f, 2f, 0f), new Keyframe(1f, 0f, 0f, 0f))
            .AnimateRotation("Body/Arm", new Keyframe(0f, 0f, 0f, 0f), new Keyframe(0.5f, 0f, 90f, 0f));
        // Loop is left out, so the clip plays once. Its last key is at 1 s, which leaves 0.5 s of
        // the length with the body held at zero scale.
        var die = new AnimationClip("die", 1.5f)
            .AnimateScale("Body", new Keyframe(0f, Vector3.One), new Keyframe(1f, Vector3.Zero));
        var controller = new AnimatorController("hero");
        controller.AddState("Idle", idle);
        controller.AddState("Walking", walk);
        controller.AddState("Dead", die);
        controller.AddClip(new AnimationClip("spare", 0.5f));
        controller.AddTransition("Run", "Walking");

        GameObject hero = host.Build("hero", go =>
        {
            // Curve paths such as "Body/Arm" start below this object and must match the names of
            // the children created next. The controller is set before those children exist.
            go.AddComponent<Animator>().Controller = controller;
            var body = go.Host.SceneManager.ActiveScene.CreateObject("Body", go.Transform);
            go.Host.SceneManager.ActiveScene.CreateObject("Arm", body.Transform);
        });
        return hero.GetComponent<Animator>()!;
    }
}
