/*
 * Measures the character's figures while the animator poses them, to see that limbs stay joined to
 * the body and move as a run, a carry, an idle or a jump should. Each test builds a Rig, which
 * holds a game with one player in it, sets a trigger, steps the game and then reads world
 * positions of parts found by path. AssertAttached checks the joints of a single pose, while
 * Forward and Correlation turn a series of frames into a judgement on the motion. The trigger must
 * come before the steps, and the steps before the measuring, since a pose is read from the
 * transforms as the last step left them.
 */
using System.Numerics;
using TubeDive.Engine.Animation;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using TubeDive.Game.Content;
using TubeDive.Game.Tests.Support;

namespace TubeDive.Game.Tests.Content;

public sealed class CharacterBodyTests
{
    /// <summary>
    /// Indices into Rig.Models, so each model is tested with a rig of its own. A further model is
    /// covered here only once its index is added.
    /// </summary>
    public static TheoryData<int> Models() => new() { 0, 1, 2, 3 };

    [Theory]
    [MemberData(nameof(Models))]
    public void Every_variant_has_hands_and_feet_on_limbs_that_grow_out_of_the_body_in_every_pose(int model)
    {
        using var rig = new Rig();
        foreach (var figure in rig.Models[model])
        {
            // Hidden variants have to be searched too, since a model shows just one of its
            // variants at the start.
            var parts = figure.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
            Assert.DoesNotContain(parts, p => p.Mesh == PrimitiveMesh.Cone);

            rig.Animator.SetTrigger("Idle");
            rig.Game.Step(2);
            AssertAttached(figure, "rest");
            var sole = Part(figure, "LegL/LegLSole");
            // The point half a unit down the sole's own y axis is taken as its underside, which
            // must rest on the ground at height 0 to two decimals.
            Assert.Equal(0f, ShapeProbe.WorldPoint(sole, new Vector3(0f, -0.5f, 0f)).Y, 2);

            foreach (string state in CharacterRig.StateNames)
            {
                // Triggers carry the same names as the states, so a state added to StateNames is
                // covered here without further work.
                rig.Animator.SetTrigger(state);
                // Eight looks, five frames apart. The steps run before the check, so the message
                // "at frame 0" belongs to a pose five steps after the trigger.
                for (int frame = 0; frame < 40; frame += 5)
                {
                    rig.Game.Step(5);
                    AssertAttached(figure, $"{state} at frame {frame}");
                }
            }
        }
    }

    [Theory]
    [InlineData("Walking")]
    [InlineData("Walking_With_BambooTubes")]
    [InlineData("Walking_With_PlasticTubes")]
    public void The_run_swings_legs_against_each_other_and_each_arm_against_its_leg_and_bobs_the_body(string state)
    {
        using var rig = new Rig();
        var figure = rig.Models[0][0];
        rig.Animator.SetTrigger(state);
        rig.Game.Step(2);

        var footL = new List<float>();
        var footR = new List<float>();
        var handL = new List<float>();
        var handR = new List<float>();
        var bodyY = new List<float>();
        var spread = new List<float>();
        for (int frame = 0; frame < 60; frame++)
        {
            rig.Game.Step();
            float fl = Forward(figure, "LegL", "LegL/LegLFoot");
            float fr = Forward(figure, "LegR", "LegR/LegRFoot");
            footL.Add(fl);
            footR.Add(fr);
            handL.Add(Forward(figure, "Body/ArmL", "Body/ArmL/ArmLHand"));
            handR.Add(Forward(figure, "Body/ArmR", "Body/ArmR/ArmRHand"));
            bodyY.Add(figure.Transform.Find("Body")!.Position.Y);
            // The distance between the feet ignores which one leads, so it peaks twice in a full
            // stride, and the body is expected to rise both times.
            spread.Add(MathF.Abs(fl - fr));
        }

        // Big enough to read on a phone: the feet travel most of a body width.
        Assert.True(footL.Max() - footL.Min() > 0.6f, $"the feet swing only {footL.Max() - footL.Min()}");
        // A value of -1 would be perfectly opposite movement; -0.95 leaves room for swings that
        // are not exact mirrors.
        Assert.True(Correlation(footL, footR) < -0.95, "the legs do not swing against each other");
        Assert.True(Correlation(handL, footL) < -0.95, "the left arm does not swing against the left leg");
        Assert.True(Correlation(handR, footR) < -0.95, "the right arm does not swing against the right leg");
        Assert.True(bodyY.Max() - bodyY.Min() > 0.03f, "the body does not bob");
        Assert.True(Correlation(bodyY, spread) > 0.9, "the body does not rise with each step");
    }

    [Fact]
    public void Carrying_holds_the_hands_at_the_stack_foot_above_the_head_and_idle_and_jump_keep_their_poses()
    {
        using var rig = new Rig();
        var figure = rig.Models[2][2];
        // This is the bamboo variant, which starts hidden.
        figure.SetActive(true);
        var head = Part(figure, "Body/Head");
        // The head's height is taken once, before the run begins, so the limits below stay put
        // while the body bobs.
        float headTop = ShapeProbe.WorldPoint(head, new Vector3(0f, 0.5f, 0f)).Y;

        rig.Animator.SetTrigger("Walking_With_BambooTubes");
        for (int frame = 0; frame < 30; frame++)
        {
            rig.Game.Step();
            foreach (string hand in new[] { "Body/ArmL/ArmLHand", "Body/ArmR/ArmRHand" })
            {
                var at = Part(figure, hand).Transform.Position;
                Assert.True(at.Y > headTop - 0.15f && MathF.Abs(at.X) < 0.4f, $"{hand} at {at} does not hold the stack over the head (top {headTop})");
                // The height check alone would accept a hand up to 0.15 below the top of the head,
                // which could be inside it.
                Assert.False(ShapeProbe.Contains(head, at), $"{hand} at {at} is inside the head");
            }
        }

        rig.Animator.SetTrigger("Idle");
        // Half a second of steps at 60 frames a second lets the arms come down from the carrying
        // pose before they are measured.
        rig.Game.Step(30);
        var shoulder = figure.Transform.Find("Body/ArmL")!.Position.Y;
        Assert.True(Part(figure, "Body/ArmL/ArmLHand").Transform.Position.Y < shoulder - 0.4f, "the idle arms do not hang");
        Assert.Equal(0f, ShapeProbe.WorldPoint(Part(figure, "LegR/LegRSole"), new Vector3(0f, -0.5f, 0f)).Y, 2);

        rig.Animator.SetTrigger("Jump_Lock_Hand");
        rig.Game.Step(10);
        Assert.True(Part(figure, "Body/ArmR/ArmRHand").Transform.Position.Y > headTop - 0.15f, "the jump does not lock the hands overhead");
    }

    /// <summary>
    /// Goes along each limb and demands that the point where two parts meet lies inside the
    /// neighbouring shape, because overlapping shapes leave no visible gap. The text in when names
    /// the pose in the failure message.
    /// </summary>
    private static void AssertAttached(GameObject figure, string when)
    {
        var torso = Part(figure, "Body/Torso");
        var shorts = Part(figure, "Body/Shorts");
        foreach (string side in new[] { "L", "R" })
        {
            var shoulder = figure.Transform.Find($"Body/Arm{side}")!.Position;
            var sleeve = Part(figure, $"Body/Arm{side}/Arm{side}Sleeve");
            var arm = Part(figure, $"Body/Arm{side}/Arm{side}Shape");
            var hand = Part(figure, $"Body/Arm{side}/Arm{side}Hand");
            Assert.True(ShapeProbe.Contains(torso, shoulder) && ShapeProbe.Contains(sleeve, shoulder), $"{when}: the {side} shoulder is off the body");
            // The ends of the arm and the shin are taken at 1 and -1 on their own y axis, whereas
            // the neck, head and soles are measured at half a unit. A changed mesh for one of
            // these parts needs its end points changed as well.
            Assert.True(ShapeProbe.Contains(sleeve, ShapeProbe.WorldPoint(arm, Vector3.UnitY)), $"{when}: the {side} arm is out of its sleeve");
            Assert.True(ShapeProbe.Contains(hand, ShapeProbe.WorldPoint(arm, -Vector3.UnitY)), $"{when}: the {side} hand is off the arm");

            var hip = figure.Transform.Find($"Leg{side}")!.Position;
            var thigh = Part(figure, $"Leg{side}/Leg{side}Thigh");
            var shin = Part(figure, $"Leg{side}/Leg{side}Shape");
            var foot = Part(figure, $"Leg{side}/Leg{side}Foot");
            Assert.True(ShapeProbe.Contains(shorts, hip) && ShapeProbe.Contains(thigh, hip), $"{when}: the {side} hip is off the body");
            Assert.True(ShapeProbe.Contains(thigh, ShapeProbe.WorldPoint(shin, Vector3.UnitY)), $"{when}: the {side} shin is off the thigh");
            Assert.True(ShapeProbe.Contains(foot, ShapeProbe.WorldPoint(shin, -Vector3.UnitY)), $"{when}: the {side} foot is off the leg");
        }

        var neck = Part(figure, "Body/Neck");
        Assert.True(ShapeProbe.Contains(Part(figure, "Body/Head"), ShapeProbe.WorldPoint(neck, new Vector3(0f, 0.5f, 0f))), $"{when}: the head is off the neck");
        Assert.True(ShapeProbe.Contains(torso, ShapeProbe.WorldPoint(neck, new Vector3(0f, -0.5f, 0f))), $"{when}: the neck is off the body");
    }

    /// <summary>How far ahead (+z, along the road) a hand or foot is of its joint.</summary>
    private static float Forward(GameObject figure, string joint, string end) =>
        Part(figure, end).Transform.Position.Z - figure.Transform.Find(joint)!.Position.Z;

    /// <summary>
    /// Fails with the figure and the path both when the child is missing and when it has no
    /// MeshRenderer, so a renamed part is reported by name.
    /// </summary>
    private static MeshRenderer Part(GameObject figure, string path) =>
        figure.Transform.Find(path)?.GameObject.GetComponent<MeshRenderer>() ?? throw new InvalidOperationException($"{figure.Name} has no {path}");

    /// <summary>
    /// Pearson correlation: the summed products of the deviations from each mean, divided by the
    /// root of the two summed squares. The lists 1, 2, 3 and 3, 2, 1 give -2 / sqrt(2 * 2) = -1.
    /// Both lists need one value per frame and the same length, and an empty list throws in
    /// Average.
    /// </summary>
    private static double Correlation(List<float> a, List<float> b)
    {
        double ma = a.Average();
        double mb = b.Average();
        double sab = 0, saa = 0, sbb = 0;
        for (int i = 0; i < a.Count; i++)
        {
            sab += (a[i] - ma) * (b[i] - mb);
            saa += (a[i] - ma) * (a[i] - ma);
            sbb += (b[i] - mb) * (b[i] - mb);
        }

        // A series that never changes would divide by zero; returning 0 instead makes a motionless
        // limb fail the thresholds above.
        return saa > 0 && sbb > 0 ? sab / Math.Sqrt(saa * sbb) : 0;
    }

    /// <summary>The four models with their animator, in a scene of their own.</summary>
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// The scene callback fills the two locals when the scene is built, so they can be read
        /// only after the first Step. The limbs are added before BuildModels, which takes them, and
        /// the same object goes to BuildController so that the clips move these figures.
        /// </summary>
        public Rig()
        {
            List<GameObject[]>? models = null;
            Animator? animator = null;
            var scenes = new SceneBuildList(new SceneDefinition("Level", scene =>
            {
                var player = scene.CreateObject("Player");
                var limbs = player.AddComponent<CharacterLimbs>();
                models = CharacterRig.BuildModels(scene, player.Transform, limbs);
                animator = player.AddComponent<Animator>();
                animator.Controller = CharacterRig.BuildController(limbs);
            }));
            Game = new GameTestHost(scenes);
            Game.Step();
            Models = models!;
            Animator = animator!;
        }

        public GameTestHost Game { get; }

        /// <summary>
        /// The outer index picks the model, the inner one the variant: 0 plain, 1 plastic mask, 2
        /// bamboo.
        /// </summary>
        public List<GameObject[]> Models { get; }

        public Animator Animator { get; }

        /// <summary>
        /// The rig owns its game, so a test releases both with a single using.
        /// </summary>
        public void Dispose() => Game.Dispose();
    }
}
