using System.Numerics;
using TubeDive.Engine.Animation;
using TubeDive.Engine.Maths;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;

namespace TubeDive.Game.Content;

/// <summary>
/// The player's look, made of simple shapes: four cheerful characters, each in three variants
/// (plain, with a plastic snorkel mask, with bamboo pipes), and the animator whose clips cover
/// every animation state. Clip names equal the state names; the fall ("Dead") lasts
/// <see cref="DeadClipLength"/> seconds, which sets how long the fail screen waits.
/// </summary>
public static class CharacterRig
{
    public const float BodyHeight = 1.15f;

    public const float DeadClipLength = 1.2f;

    /// <summary>The states, in the animation-state order, each a trigger and a clip of the same name.</summary>
    public static readonly string[] StateNames =
    {
        "Idle", "Walking", "Walking_With_BambooTubes", "Walking_With_PlasticTubes", "Dead", "Jump_Normal", "Jump_Lock_Hand",
    };

    private static readonly (Color Shirt, Color Skin, Color Hair, Color Shorts)[] Looks =
    {
        (Color.FromHex("#FF6B6B"), Color.FromHex("#F5C9A4"), Color.FromHex("#4A2C1A"), Color.FromHex("#2F4B7C")),
        (Color.FromHex("#4ECDC4"), Color.FromHex("#C68642"), Color.FromHex("#1B1B1B"), Color.FromHex("#F7B32B")),
        (Color.FromHex("#FFD166"), Color.FromHex("#E0AC69"), Color.FromHex("#B5651D"), Color.FromHex("#3A86FF")),
        (Color.FromHex("#9B5DE5"), Color.FromHex("#8D5524"), Color.FromHex("#E9C46A"), Color.FromHex("#06D6A0")),
    };

    private static readonly Color MaskOrange = Color.FromHex("#FF8C1A");
    private static readonly Color MaskGlass = Color.FromHex("#BDE8FF");
    private static readonly Color Bamboo = Color.FromHex("#6DBE45");
    private static readonly Color BambooRing = Color.FromHex("#3E7D27");

    /// <summary>
    /// Builds the four models under <paramref name="parent"/> and returns, per model, its three
    /// variants in the order plain, plastic mask, bamboo. Limbs are recorded on <paramref name="limbs"/>.
    /// </summary>
    public static List<GameObject[]> BuildModels(Scene scene, Transform parent, CharacterLimbs limbs)
    {
        var models = new List<GameObject[]>();
        for (int m = 0; m < Looks.Length; m++)
        {
            var root = scene.CreateObject("Model" + m, parent);
            var variants = new GameObject[3];
            for (int v = 0; v < 3; v++)
            {
                variants[v] = BuildFigure(scene, root.Transform, Looks[m], v, limbs, m);
            }

            models.Add(variants);
        }

        return models;
    }

    /// <summary>Seconds of one full stride (two steps) of the run, and of one breath of the idle.</summary>
    public const float RunCycle = 0.5f;

    public const float IdleCycle = 1.6f;

    /// <summary>How far legs and arms swing each way in the run, in degrees; the arms swing against the legs.</summary>
    public const float RunLegSwing = 35f;

    public const float RunArmSwing = 30f;

    /// <summary>How far the arms lift sideways to hold the stack overhead: past straight up, so the hands close on its foot.</summary>
    public const float CarryLift = 182f;

    /// <summary>How far the raised arms sway with the run; they point up, so against the legs is the other way round from hanging arms.</summary>
    public const float CarrySway = 6f;

    /// <summary>The animator's controller: one looping or one-shot clip per state.</summary>
    public static AnimatorController BuildController(CharacterLimbs limbs)
    {
        var controller = new AnimatorController("Character");
        AddState(controller, "Idle", IdleCycle, true, (t, l) => l.Pose(0f, 4f * Wave(t, IdleCycle), 6f, 0.02f * Wave(t, IdleCycle), 0f, 0f), limbs);
        AddState(controller, "Walking", RunCycle, true, (t, l) => Run(t, l, RunArmSwing, 10f, 0.07f, 8f), limbs);
        AddState(controller, "Walking_With_BambooTubes", RunCycle, true, (t, l) => Run(t, l, -CarrySway, CarryLift, 0.05f, 3f), limbs);
        AddState(controller, "Walking_With_PlasticTubes", RunCycle, true, (t, l) => Run(t, l, -CarrySway, CarryLift, 0.05f, 3f), limbs);
        AddState(controller, "Dead", DeadClipLength, false, (t, l) =>
        {
            float k = MathF.Min(1f, t / (DeadClipLength * 0.6f));
            l.Pose(10f * k, 60f * k, 20f + (40f * k), 0f, 0f, -85f * k * k);
        }, limbs);
        AddState(controller, "Jump_Normal", 0.8f, false, (t, l) => l.Pose(-40f, -20f, 30f + (90f * MathF.Sin(MathF.PI * t / 0.8f)), 0.1f, -5f, 0f), limbs);
        AddState(controller, "Jump_Lock_Hand", 0.8f, false, (t, l) => l.Pose(-40f, 0f, CarryLift, 0.1f, 0f, 0f), limbs);
        return controller;
    }

    /// <summary>
    /// One moment of the run: legs swing in opposition, each arm against its leg, the body
    /// bobs up at every step (twice a stride) and leans into the run.
    /// </summary>
    private static void Run(float t, CharacterLimbs limbs, float armSwing, float armLift, float bob, float lean)
    {
        float wave = Wave(t, RunCycle);
        limbs.Pose(RunLegSwing * wave, armSwing * wave, armLift, bob * MathF.Abs(wave), lean, 0f);
    }

    private static void AddState(AnimatorController controller, string name, float length, bool loop, Action<float, CharacterLimbs> pose, CharacterLimbs limbs)
    {
        var clip = new AnimationClip(name, length, loop, (_, time) => pose(time, limbs));
        controller.AddClip(clip);
        controller.AddState(name, clip);
    }

    private static float Wave(float t, float period) => MathF.Sin(2f * MathF.PI * t / period);

    private static readonly Color Eye = Color.FromHex("#1B1B1B");
    private static readonly Color Shoe = Color.FromHex("#2B2D42");
    private static readonly Color ShoeSole = Color.FromHex("#F4F4F4");

    /// <summary>The shoulder joints, in the body's axes: inside the torso's sides, so the arms grow out of it.</summary>
    public static readonly Vector3 ShoulderJoint = new(0.28f, 0.14f, 0f);

    /// <summary>The hip joints, in the figure's axes: inside the shorts.</summary>
    public static readonly Vector3 HipJoint = new(0.14f, 0.82f, 0f);

    private static GameObject BuildFigure(Scene scene, Transform modelRoot, (Color Shirt, Color Skin, Color Hair, Color Shorts) look, int variant, CharacterLimbs limbs, int model)
    {
        string[] names = { "Plain", "PlasticMask", "Bamboo" };
        var figure = scene.CreateObject(names[variant], modelRoot);
        limbs.figures.Add(figure.Transform);

        var body = scene.CreateObject("Body", figure.Transform);
        body.Transform.LocalPosition = new Vector3(0f, BodyHeight, 0f);
        limbs.bodies.Add(body.Transform);
        MeshParts.Add(scene, body.Transform, "Torso", PrimitiveMesh.Capsule, Vector3.Zero, new Vector3(0.62f, 0.36f, 0.42f), look.Shirt);
        MeshParts.Add(scene, body.Transform, "Shorts", PrimitiveMesh.Capsule, new Vector3(0f, -0.3f, 0f), new Vector3(0.56f, 0.16f, 0.4f), look.Shorts);
        MeshParts.Add(scene, body.Transform, "Neck", PrimitiveMesh.Cylinder, new Vector3(0f, 0.38f, 0f), new Vector3(0.16f, 0.1f, 0.16f), look.Skin);
        MeshParts.Add(scene, body.Transform, "Head", PrimitiveMesh.Sphere, new Vector3(0f, 0.62f, 0f), new Vector3(0.5f, 0.5f, 0.5f), look.Skin);
        MeshParts.Add(scene, body.Transform, "EarL", PrimitiveMesh.Sphere, new Vector3(-0.245f, 0.61f, 0f), new Vector3(0.07f, 0.12f, 0.09f), look.Skin);
        MeshParts.Add(scene, body.Transform, "EarR", PrimitiveMesh.Sphere, new Vector3(0.245f, 0.61f, 0f), new Vector3(0.07f, 0.12f, 0.09f), look.Skin);
        MeshParts.Add(scene, body.Transform, "Nose", PrimitiveMesh.Sphere, new Vector3(0f, 0.58f, 0.25f), new Vector3(0.07f, 0.07f, 0.07f), look.Skin);
        Hair(scene, body.Transform, look, model);

        MeshParts.Add(scene, body.Transform, "EyeL", PrimitiveMesh.Sphere, new Vector3(-0.1f, 0.66f, 0.22f), new Vector3(0.07f, 0.09f, 0.05f), Eye);
        MeshParts.Add(scene, body.Transform, "EyeR", PrimitiveMesh.Sphere, new Vector3(0.1f, 0.66f, 0.22f), new Vector3(0.07f, 0.09f, 0.05f), Eye);

        limbs.armsLeft.Add(Arm(scene, body.Transform, "ArmL", new Vector3(-ShoulderJoint.X, ShoulderJoint.Y, ShoulderJoint.Z), look));
        limbs.armsRight.Add(Arm(scene, body.Transform, "ArmR", ShoulderJoint, look));
        limbs.legsLeft.Add(Leg(scene, figure.Transform, "LegL", new Vector3(-HipJoint.X, HipJoint.Y, HipJoint.Z), look));
        limbs.legsRight.Add(Leg(scene, figure.Transform, "LegR", HipJoint, look));

        if (variant == 1)
        {
            // A diving mask with its snorkel: orange frame, pale glass, a tube up the side of the head.
            MeshParts.Add(scene, body.Transform, "MaskFrame", PrimitiveMesh.Cube, new Vector3(0f, 0.66f, 0.23f), new Vector3(0.44f, 0.2f, 0.08f), MaskOrange);
            MeshParts.Add(scene, body.Transform, "MaskGlass", PrimitiveMesh.Cube, new Vector3(0f, 0.66f, 0.27f), new Vector3(0.34f, 0.13f, 0.03f), MaskGlass);
            MeshParts.Add(scene, body.Transform, "Snorkel", PrimitiveMesh.Cylinder, new Vector3(0.25f, 0.86f, 0.05f), new Vector3(0.07f, 0.5f, 0.07f), MaskOrange);
        }
        else if (variant == 2)
        {
            // A short bamboo pipe held at the mouth, green with a darker ring.
            MeshParts.Add(scene, body.Transform, "Pipe", PrimitiveMesh.Cylinder, new Vector3(0f, 0.9f, 0.2f), new Vector3(0.1f, 0.6f, 0.1f), Bamboo);
            MeshParts.Add(scene, body.Transform, "PipeRing", PrimitiveMesh.Cylinder, new Vector3(0f, 0.95f, 0.2f), new Vector3(0.12f, 0.04f, 0.12f), BambooRing);
        }

        figure.SetActive(variant == 0);
        return figure;
    }

    /// <summary>Hair (or a cap) differs per model, so the four read as different people from behind too.</summary>
    private static void Hair(Scene scene, Transform body, (Color Shirt, Color Skin, Color Hair, Color Shorts) look, int model)
    {
        switch (model)
        {
            case 0:
                MeshParts.Add(scene, body, "Hair", PrimitiveMesh.Sphere, new Vector3(0f, 0.72f, -0.07f), new Vector3(0.54f, 0.4f, 0.54f), look.Hair);
                break;
            case 1:
                // A cap in the shorts' colour with its peak forward, dark hair below it at the back.
                MeshParts.Add(scene, body, "Hair", PrimitiveMesh.Sphere, new Vector3(0f, 0.64f, -0.08f), new Vector3(0.5f, 0.32f, 0.5f), look.Hair);
                MeshParts.Add(scene, body, "Cap", PrimitiveMesh.Sphere, new Vector3(0f, 0.77f, -0.02f), new Vector3(0.54f, 0.34f, 0.54f), look.Shorts);
                MeshParts.Add(scene, body, "Peak", PrimitiveMesh.Cube, new Vector3(0f, 0.79f, 0.27f), new Vector3(0.38f, 0.04f, 0.24f), look.Shorts);
                break;
            case 2:
                MeshParts.Add(scene, body, "Hair", PrimitiveMesh.Sphere, new Vector3(0f, 0.73f, -0.07f), new Vector3(0.54f, 0.38f, 0.54f), look.Hair);
                MeshParts.Add(scene, body, "Bun", PrimitiveMesh.Sphere, new Vector3(0f, 0.92f, -0.14f), new Vector3(0.24f, 0.24f, 0.24f), look.Hair);
                break;
            default:
                // A ponytail that swings out behind, tied in the shirt's colour.
                MeshParts.Add(scene, body, "Hair", PrimitiveMesh.Sphere, new Vector3(0f, 0.72f, -0.07f), new Vector3(0.54f, 0.4f, 0.54f), look.Hair);
                MeshParts.Add(scene, body, "HairTie", PrimitiveMesh.Sphere, new Vector3(0f, 0.74f, -0.3f), new Vector3(0.11f, 0.11f, 0.11f), look.Shirt);
                var tail = MeshParts.Add(scene, body, "Ponytail", PrimitiveMesh.Capsule, new Vector3(0f, 0.6f, -0.36f), new Vector3(0.15f, 0.14f, 0.15f), look.Hair);
                tail.Transform.LocalRotation = EngineMath.FromEuler(-25f, 0f, 0f);
                break;
        }
    }

    /// <summary>An arm hanging from its shoulder: a sleeve over the joint, the bare arm, a hand at its end.</summary>
    private static Transform Arm(Scene scene, Transform body, string name, Vector3 joint, (Color Shirt, Color Skin, Color Hair, Color Shorts) look)
    {
        var pivot = scene.CreateObject(name, body);
        pivot.Transform.LocalPosition = joint;
        Segment(scene, pivot.Transform, name + "Sleeve", 0.06f, -0.22f, 0.17f, look.Shirt);
        Segment(scene, pivot.Transform, name + "Shape", -0.12f, -0.62f, 0.13f, look.Skin);
        MeshParts.Add(scene, pivot.Transform, name + "Hand", PrimitiveMesh.Sphere, new Vector3(0f, -0.65f, 0f), new Vector3(0.16f, 0.17f, 0.16f), look.Skin);
        return pivot.Transform;
    }

    /// <summary>A leg hanging from its hip: the shorts' leg over the joint, the bare shin, a shoe whose sole is the ground at rest.</summary>
    private static Transform Leg(Scene scene, Transform figure, string name, Vector3 joint, (Color Shirt, Color Skin, Color Hair, Color Shorts) look)
    {
        var pivot = scene.CreateObject(name, figure);
        pivot.Transform.LocalPosition = joint;
        Segment(scene, pivot.Transform, name + "Thigh", 0.06f, -0.3f, 0.21f, look.Shorts);
        Segment(scene, pivot.Transform, name + "Shape", -0.22f, -0.72f, 0.16f, look.Skin);
        MeshParts.Add(scene, pivot.Transform, name + "Foot", PrimitiveMesh.Cube, new Vector3(0f, -0.755f, 0.05f), new Vector3(0.2f, 0.13f, 0.32f), Shoe);
        MeshParts.Add(scene, pivot.Transform, name + "Sole", PrimitiveMesh.Cube, new Vector3(0f, -0.805f, 0.05f), new Vector3(0.21f, 0.03f, 0.33f), ShoeSole);
        return pivot.Transform;
    }

    /// <summary>A capsule from <paramref name="top"/> down to <paramref name="bottom"/> below a joint (its rounded ends included).</summary>
    private static void Segment(Scene scene, Transform pivot, string name, float top, float bottom, float thickness, Color color) =>
        MeshParts.Add(scene, pivot, name, PrimitiveMesh.Capsule, new Vector3(0f, (top + bottom) * 0.5f, 0f), new Vector3(thickness, (top - bottom) * 0.5f, thickness), color);
}
