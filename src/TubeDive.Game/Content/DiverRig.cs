using System.Numerics;
using TubeDive.Engine.Animation;
using TubeDive.Engine.Physics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using TubeDive.Game.Dive;

namespace TubeDive.Game.Content;

/// <summary>
/// The two divers of the dive, 2D skeletons drawn from our SVG parts under content/art/divers:
/// the bamboo diver breathes through a green segmented bamboo pipe, the plastic diver wears a
/// diving mask with a blue and orange plastic snorkel. The breathing tube rises from the head
/// far above the surface, like the stack the character carried. Both swim with the same
/// looping "Swim" animation: flutter kicks, sweeping arms and a slight bob.
/// </summary>
public static class DiverRig
{
    /// <summary>Pixels per world unit of the diver's parts.</summary>
    public const float PartPixelsPerUnit = 64f;

    /// <summary>How far the breathing tube rises above the head, in world units.</summary>
    public const float TubeLength = 560f;

    public const float TubeWidth = 0.55f;

    public const float SwimLength = 0.8f;

    /// <summary>The diver's size against the parts' own units: big enough to read among the creatures.</summary>
    public const float DiverScale = 1.35f;

    /// <summary>
    /// The diver's reach for meeting creatures, in world units: a band level with its chest that runs from just
    /// left of the diver across the creatures' side of the lane, so every creature is met as the
    /// diver passes its depth (the creatures spread to the right of the diver as they get deeper).
    /// </summary>
    public static readonly Vector2 ReachSize = new(28f, 2f);

    public static readonly Vector2 ReachOffset = new(10.8f, 1.5f);

    public const int TubeOrder = 20;

    public const int BodyOrder = 22;

    private static readonly Lazy<SkeletalAnimationSet> SwimSet = new(CreateAnimations);

    /// <summary>The animations both divers share.</summary>
    public static SkeletalAnimationSet Animations => SwimSet.Value;

    /// <summary>Builds one diver under <paramref name="parent"/>; its root is tagged "Player" and carries the reach trigger.</summary>
    public static SkeletalAnimation2D Build(Scene scene, Transform parent, string name, bool bamboo)
    {
        var root = scene.CreateObject(name, parent);
        root.Tag = CreaturesAppear.PlayerTag;
        root.Transform.LocalScale = new Vector3(DiverScale);
        root.AddComponent<Rigidbody2D>();
        var reach = root.AddComponent<BoxCollider2D>();
        reach.IsTrigger = true;
        reach.Size = ReachSize / DiverScale;
        reach.Offset = ReachOffset / DiverScale;

        var body = Part(scene, root.Transform, "Body", "torso", new Vector2(2.2f, 3.2f), new Vector2(0.5f, 0f), Vector3.Zero, BodyOrder);
        var head = Part(scene, body, "Head", "head", new Vector2(2f, 2.2f), new Vector2(0.5f, 0f), new Vector3(0f, 3f, 0f), BodyOrder + 2);
        if (!bamboo)
        {
            Part(scene, head, "Mask", "mask", new Vector2(1.8f, 1.1f), new Vector2(0.5f, 0.5f), new Vector3(0f, 1.12f, 0f), BodyOrder + 3);
        }

        Tube(scene, head, bamboo ? "bamboo-snorkel" : "plastic-snorkel");

        for (int side = -1; side <= 1; side += 2)
        {
            string s = side < 0 ? "L" : "R";
            int order = BodyOrder + (side < 0 ? -1 : 1);
            var arm = Part(scene, body, "Arm" + s, "upper-arm", new Vector2(0.7f, 1.6f), new Vector2(0.5f, 0.92f), new Vector3(side * 1.05f, 2.75f, 0f), order);
            Part(scene, arm, "Forearm" + s, "lower-arm", new Vector2(0.7f, 1.6f), new Vector2(0.5f, 0.95f), new Vector3(0f, -1.35f, 0f), order);
            var leg = Part(scene, body, "Leg" + s, "leg", new Vector2(1f, 2.6f), new Vector2(0.5f, 0.95f), new Vector3(side * 0.55f, 0.35f, 0f), BodyOrder - 2);
            Part(scene, leg, "Flipper" + s, "flipper", new Vector2(1.4f, 1.8f), new Vector2(0.5f, 0.96f), new Vector3(0f, -2.35f, 0f), BodyOrder - 3);
        }

        var skeleton = root.AddComponent<SkeletalAnimation2D>();
        skeleton.Animations = Animations;
        return skeleton;
    }

    private static Transform Part(Scene scene, Transform parent, string bone, string file, Vector2 size, Vector2 pivot, Vector3 position, int order)
    {
        var go = scene.CreateObject(bone, parent);
        go.Transform.LocalPosition = position;
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = PartSprite(file, size, pivot);
        renderer.SortingOrder = order;
        return go.Transform;
    }

    private static Sprite PartSprite(string file, Vector2 size, Vector2 pivot)
    {
        int width = (int)MathF.Round(size.X * PartPixelsPerUnit);
        int height = (int)MathF.Round(size.Y * PartPixelsPerUnit);
        return DiveArt.File("diver-" + file, Path.Combine("art", "divers", file + ".svg"), width, height, PartPixelsPerUnit, pivot);
    }

    /// <summary>The breathing tube: one piece of pipe repeated end to end up from beside the mouth.</summary>
    private static void Tube(Scene scene, Transform head, string file)
    {
        var go = scene.CreateObject("Tube", head);
        go.Transform.LocalPosition = new Vector3(1.05f, 0.45f, 0f);
        var renderer = go.AddComponent<SpriteRenderer>();

        // The pipe piece (twice as tall as wide) stretched to the tube's size and repeated along it.
        renderer.Sprite = DiveArt.File("diver-tube-" + file, Path.Combine("art", "divers", file + ".svg"), 64, 128, 64f, new Vector2(0.5f, 0f));
        go.Transform.LocalScale = new Vector3(TubeWidth, TubeLength / 2f, 1f);
        renderer.Material.TextureScale = new Vector2(1f, TubeLength / (TubeWidth * 2f));
        renderer.SortingOrder = TubeOrder;
    }

    private static SkeletalAnimationSet CreateAnimations()
    {
        float t = SwimLength;
        float h = t / 2f;
        float q = t / 4f;
        var swim = new AnimationClip(EOL2Controller.SwimAnimation, t, loop: true)
            .AnimatePosition("Body", new Keyframe(0f, 0f, 0f, 0f), new Keyframe(q, 0f, 0.14f, 0f), new Keyframe(h, 0f, 0f, 0f), new Keyframe(h + q, 0f, 0.14f, 0f), new Keyframe(t, 0f, 0f, 0f))
            .AnimateRotation("Body", new Keyframe(0f, 0f, 0f, -2f), new Keyframe(h, 0f, 0f, 2f), new Keyframe(t, 0f, 0f, -2f))
            .AnimateRotation("LegL", new Keyframe(0f, 0f, 0f, 16f), new Keyframe(h, 0f, 0f, -12f), new Keyframe(t, 0f, 0f, 16f))
            .AnimateRotation("LegR", new Keyframe(0f, 0f, 0f, -12f), new Keyframe(h, 0f, 0f, 16f), new Keyframe(t, 0f, 0f, -12f))
            .AnimateRotation("FlipperL", new Keyframe(0f, 0f, 0f, -14f), new Keyframe(q, 0f, 0f, 4f), new Keyframe(h, 0f, 0f, 18f), new Keyframe(h + q, 0f, 0f, 4f), new Keyframe(t, 0f, 0f, -14f))
            .AnimateRotation("FlipperR", new Keyframe(0f, 0f, 0f, 18f), new Keyframe(q, 0f, 0f, 4f), new Keyframe(h, 0f, 0f, -14f), new Keyframe(h + q, 0f, 0f, 4f), new Keyframe(t, 0f, 0f, 18f))
            .AnimateRotation("ArmL", new Keyframe(0f, 0f, 0f, -70f), new Keyframe(h, 0f, 0f, -20f), new Keyframe(t, 0f, 0f, -70f))
            .AnimateRotation("ArmR", new Keyframe(0f, 0f, 0f, 70f), new Keyframe(h, 0f, 0f, 20f), new Keyframe(t, 0f, 0f, 70f))
            .AnimateRotation("ForearmL", new Keyframe(0f, 0f, 0f, 10f), new Keyframe(h, 0f, 0f, -25f), new Keyframe(t, 0f, 0f, 10f))
            .AnimateRotation("ForearmR", new Keyframe(0f, 0f, 0f, -10f), new Keyframe(h, 0f, 0f, 25f), new Keyframe(t, 0f, 0f, -10f));
        return new SkeletalAnimationSet("diver").Add(swim);
    }
}
