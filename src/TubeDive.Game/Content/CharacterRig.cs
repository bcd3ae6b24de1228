using System.Numerics;
using TubeDive.Engine.Animation;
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
        (Color.FromHex("#9B5DE5"), Color.FromHex("#8D5524"), Color.FromHex("#F1E3B0"), Color.FromHex("#06D6A0")),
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

    /// <summary>The animator's controller: one looping or one-shot clip per state.</summary>
    public static AnimatorController BuildController(CharacterLimbs limbs)
    {
        var controller = new AnimatorController("Character");
        AddState(controller, "Idle", 1.6f, true, (t, l) => l.Pose(0f, 4f * Wave(t, 1.6f), 0f, 0.03f * Wave(t, 1.6f), 0f), limbs);
        AddState(controller, "Walking", 0.6f, true, (t, l) => l.Pose(30f * Wave(t, 0.6f), 25f * Wave(t, 0.6f), 0f, 0.06f * MathF.Abs(Wave(t, 0.6f)), 0f), limbs);
        AddState(controller, "Walking_With_BambooTubes", 0.6f, true, (t, l) => l.Pose(30f * Wave(t, 0.6f), 4f * Wave(t, 0.6f), 150f, 0.06f * MathF.Abs(Wave(t, 0.6f)), 0f), limbs);
        AddState(controller, "Walking_With_PlasticTubes", 0.6f, true, (t, l) => l.Pose(30f * Wave(t, 0.6f), 4f * Wave(t, 0.6f), 150f, 0.06f * MathF.Abs(Wave(t, 0.6f)), 0f), limbs);
        AddState(controller, "Dead", DeadClipLength, false, (t, l) =>
        {
            float k = MathF.Min(1f, t / (DeadClipLength * 0.6f));
            l.Pose(10f * k, 60f * k, 0f, 0f, -85f * k * k);
        }, limbs);
        AddState(controller, "Jump_Normal", 0.8f, false, (t, l) => l.Pose(-40f, -20f, 60f * MathF.Sin(MathF.PI * t / 0.8f), 0.1f, 0f), limbs);
        AddState(controller, "Jump_Lock_Hand", 0.8f, false, (t, l) => l.Pose(-40f, 0f, 170f, 0.1f, 0f), limbs);
        return controller;
    }

    private static void AddState(AnimatorController controller, string name, float length, bool loop, Action<float, CharacterLimbs> pose, CharacterLimbs limbs)
    {
        var clip = new AnimationClip(name, length, loop, (_, time) => pose(time, limbs));
        controller.AddClip(clip);
        controller.AddState(name, clip);
    }

    private static float Wave(float t, float period) => MathF.Sin(2f * MathF.PI * t / period);

    private static GameObject BuildFigure(Scene scene, Transform modelRoot, (Color Shirt, Color Skin, Color Hair, Color Shorts) look, int variant, CharacterLimbs limbs, int model)
    {
        string[] names = { "Plain", "PlasticMask", "Bamboo" };
        var figure = scene.CreateObject(names[variant], modelRoot);
        limbs.figures.Add(figure.Transform);

        var body = scene.CreateObject("Body", figure.Transform);
        body.Transform.LocalPosition = new Vector3(0f, BodyHeight, 0f);
        limbs.bodies.Add(body.Transform);
        MeshParts.Add(scene, body.Transform, "Torso", PrimitiveMesh.Capsule, Vector3.Zero, new Vector3(0.62f, 0.36f, 0.42f), look.Shirt);
        MeshParts.Add(scene, body.Transform, "Head", PrimitiveMesh.Sphere, new Vector3(0f, 0.62f, 0f), new Vector3(0.5f, 0.5f, 0.5f), look.Skin);

        // Hair differs per model so the four read as different people.
        switch (model)
        {
            case 0:
                MeshParts.Add(scene, body.Transform, "Hair", PrimitiveMesh.Sphere, new Vector3(0f, 0.76f, -0.04f), new Vector3(0.52f, 0.3f, 0.5f), look.Hair);
                break;
            case 1:
                MeshParts.Add(scene, body.Transform, "Cap", PrimitiveMesh.Cylinder, new Vector3(0f, 0.86f, 0f), new Vector3(0.5f, 0.12f, 0.5f), look.Hair);
                MeshParts.Add(scene, body.Transform, "Peak", PrimitiveMesh.Cube, new Vector3(0f, 0.82f, 0.28f), new Vector3(0.36f, 0.04f, 0.22f), look.Hair);
                break;
            case 2:
                MeshParts.Add(scene, body.Transform, "Bun", PrimitiveMesh.Sphere, new Vector3(0f, 0.92f, -0.12f), new Vector3(0.24f, 0.24f, 0.24f), look.Hair);
                MeshParts.Add(scene, body.Transform, "Hair", PrimitiveMesh.Sphere, new Vector3(0f, 0.74f, -0.05f), new Vector3(0.52f, 0.28f, 0.5f), look.Hair);
                break;
            default:
                MeshParts.Add(scene, body.Transform, "Spikes", PrimitiveMesh.Cone, new Vector3(0f, 0.95f, 0f), new Vector3(0.36f, 0.26f, 0.36f), look.Hair);
                break;
        }

        MeshParts.Add(scene, body.Transform, "EyeL", PrimitiveMesh.Sphere, new Vector3(-0.1f, 0.66f, 0.22f), new Vector3(0.07f, 0.09f, 0.05f), Color.FromHex("#1B1B1B"));
        MeshParts.Add(scene, body.Transform, "EyeR", PrimitiveMesh.Sphere, new Vector3(0.1f, 0.66f, 0.22f), new Vector3(0.07f, 0.09f, 0.05f), Color.FromHex("#1B1B1B"));

        limbs.armsLeft.Add(Limb(scene, body.Transform, "ArmL", new Vector3(-0.38f, 0.22f, 0f), look.Skin, 0.14f, 0.55f));
        limbs.armsRight.Add(Limb(scene, body.Transform, "ArmR", new Vector3(0.38f, 0.22f, 0f), look.Skin, 0.14f, 0.55f));
        limbs.legsLeft.Add(Limb(scene, figure.Transform, "LegL", new Vector3(-0.15f, 0.85f, 0f), look.Shorts, 0.18f, 0.85f));
        limbs.legsRight.Add(Limb(scene, figure.Transform, "LegR", new Vector3(0.15f, 0.85f, 0f), look.Shorts, 0.18f, 0.85f));

        if (variant == 1)
        {
            // A diving mask with its snorkel: orange frame, pale glass, a tube up the side.
            MeshParts.Add(scene, body.Transform, "MaskFrame", PrimitiveMesh.Cube, new Vector3(0f, 0.66f, 0.23f), new Vector3(0.44f, 0.2f, 0.08f), MaskOrange);
            MeshParts.Add(scene, body.Transform, "MaskGlass", PrimitiveMesh.Cube, new Vector3(0f, 0.66f, 0.27f), new Vector3(0.34f, 0.13f, 0.03f), MaskGlass);
            MeshParts.Add(scene, body.Transform, "Snorkel", PrimitiveMesh.Cylinder, new Vector3(0.3f, 0.86f, 0.05f), new Vector3(0.07f, 0.5f, 0.07f), MaskOrange);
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

    /// <summary>A limb hanging from a joint: the joint turns, the shape hangs below it.</summary>
    private static Transform Limb(Scene scene, Transform parent, string name, Vector3 joint, Color color, float thickness, float length)
    {
        var pivot = scene.CreateObject(name, parent);
        pivot.Transform.LocalPosition = joint;
        MeshParts.Add(scene, pivot.Transform, name + "Shape", PrimitiveMesh.Capsule, new Vector3(0f, -length * 0.5f, 0f), new Vector3(thickness, length * 0.5f, thickness), color);
        return pivot.Transform;
    }
}
