using System.Numerics;
using TubeDive.Engine.Physics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using TubeDive.Game.Player;
using TubeDive.Game.Stack;

namespace TubeDive.Game.Content;

/// <summary>
/// The carried stack as a scene editor would lay it out on the character: a tilt pivot above the
/// head holding the bamboo and the plastic stacks (each with its own collider tagged
/// "BreathingTube"), the plastic stack's snorkel cap, the holder of the burst effects and the
/// hit effects shown at the contact.
/// Bamboo is green with a dark ring at every joint; plastic is glossy orange with a white band,
/// so the two read apart by shape as well as colour.
/// </summary>
public static class StackPrefabs
{
    public const string BreathingTubeTag = "BreathingTube";

    /// <summary>Height one bamboo tube adds to the stack.</summary>
    public const float BambooSpacing = 0.25f;

    /// <summary>Height one plastic tube adds to the stack.</summary>
    public const float PlasticSpacing = 0.25f;

    /// <summary>Where the stack starts above the character's feet.</summary>
    public const float BaseHeight = 2f;

    public const float TubeRadius = 0.18f;

    public static readonly Color Bamboo = Color.FromHex("#6DBE45");
    public static readonly Color BambooRing = Color.FromHex("#2F6B1E");
    public static readonly Color Plastic = Color.FromHex("#FF7A1A");
    public static readonly Color PlasticBand = Color.FromHex("#FFFFFF");
    public static readonly Color PlasticShine = Color.FromHex("#FFD2A8");
    public static readonly Color CapColor = Color.FromHex("#FFFFFF");
    public static readonly Color CapMouth = Color.FromHex("#1D2B44");

    /// <summary>One bamboo pipe segment, its origin at its bottom.</summary>
    public static readonly Prefab BambooSegment = new("BambooSegment", BuildBamboo);

    /// <summary>One plastic tube segment, its origin at its bottom.</summary>
    public static readonly Prefab PlasticSegment = new("PlasticSegment", BuildPlastic);

    /// <summary>
    /// Builds the stack under <paramref name="root"/> and adds its controller there, wired to
    /// <paramref name="rig"/> and the broken-tube effect.
    /// </summary>
    public static TubesStackController Attach(GameObject root, CameraFollow? rig)
    {
        var scene = root.Scene;
        var pivot = scene.CreateObject("TubePivot", root.Transform);
        pivot.Transform.LocalPosition = new Vector3(0f, BaseHeight, 0f);

        var bamboo = Holder(scene, pivot.Transform, "BambooTubeHolder", BambooSpacing);
        var plastic = Holder(scene, pivot.Transform, "PlasticTubeHolder", PlasticSpacing);

        var cap = scene.CreateObject("PlasticTubeTop", plastic.Transform);
        cap.Transform.LocalPosition = new Vector3(0f, PlasticSpacing, 0f);
        BuildCap(scene, cap.Transform);

        var fx = scene.CreateObject("BrokenFXHolder", root.Transform);

        var stack = root.AddComponent<TubesStackController>();
        stack.camera = rig;
        stack._brokenFxTemplate = EffectPrefabs.BrokenTube;
        stack.fxHolder = fx.Transform;
        var view = rig != null && rig.Transform.ChildCount > 0 ? rig.Transform.GetChild(0) : null;
        stack.hitEffects = EffectPrefabs.AttachHitEffects(root, view?.GameObject.GetComponent<CameraShake>(), Bamboo, Plastic);
        stack.bambooTubeTemplate = BambooSegment;
        stack.bambooInitialPosition = bamboo.Transform;
        stack.distanceBetweenBambooTubes = BambooSpacing;
        stack.bambooCollider = bamboo.GetComponent<CapsuleCollider>();
        stack.bambooTubeHolder = bamboo.Transform;
        stack.plasticTubeTemplate = PlasticSegment;
        stack.plasticInitialPosition = plastic.Transform;
        stack.distanceBetweenPlasticTubes = PlasticSpacing;
        stack.plasticCollider = plastic.GetComponent<CapsuleCollider>();
        stack.plasticTubeHolder = plastic.Transform;
        stack.plasticTubeTop = cap.Transform;
        stack._multiplier = 0f;
        stack.numOfAddedTubes = 10;
        return stack;
    }

    private static GameObject Holder(Scene scene, Transform pivot, string name, float spacing)
    {
        var holder = scene.CreateObject(name, pivot);
        holder.Tag = BreathingTubeTag;
        var capsule = holder.AddComponent<CapsuleCollider>();
        capsule.IsTrigger = true;
        capsule.Radius = TubeRadius + 0.02f;
        capsule.Height = spacing;
        capsule.Center = Vector3.Zero;
        return holder;
    }

    private static void BuildBamboo(GameObject root)
    {
        var t = root.Transform;
        MeshParts.Add(root.Scene, t, "Stem", PrimitiveMesh.Cylinder, new Vector3(0f, BambooSpacing * 0.5f, 0f), new Vector3(TubeRadius * 2f, BambooSpacing, TubeRadius * 2f), Bamboo);
        MeshParts.Add(root.Scene, t, "Joint", PrimitiveMesh.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(TubeRadius * 2.3f, 0.04f, TubeRadius * 2.3f), BambooRing);
        MeshParts.Add(root.Scene, t, "Leaf", PrimitiveMesh.Cube, new Vector3(TubeRadius * 1.2f, 0.06f, 0f), new Vector3(0.12f, 0.02f, 0.05f), BambooRing);
    }

    private static void BuildPlastic(GameObject root)
    {
        var t = root.Transform;
        MeshParts.Add(root.Scene, t, "Tube", PrimitiveMesh.Cylinder, new Vector3(0f, PlasticSpacing * 0.5f, 0f), new Vector3(TubeRadius * 1.8f, PlasticSpacing, TubeRadius * 1.8f), Plastic);
        MeshParts.Add(root.Scene, t, "Band", PrimitiveMesh.Cylinder, new Vector3(0f, PlasticSpacing * 0.5f, 0f), new Vector3(TubeRadius * 1.85f, 0.05f, TubeRadius * 1.85f), PlasticBand);
        MeshParts.Add(root.Scene, t, "Shine", PrimitiveMesh.Cube, new Vector3(-TubeRadius * 0.45f, PlasticSpacing * 0.5f, -TubeRadius * 0.75f), new Vector3(0.04f, PlasticSpacing * 0.8f, 0.02f), PlasticShine);
    }

    // A snorkel: a short white riser, a bend toward the front and a dark mouthpiece.
    private static void BuildCap(Scene scene, Transform cap)
    {
        MeshParts.Add(scene, cap, "Riser", PrimitiveMesh.Cylinder, new Vector3(0f, 0.15f, 0f), new Vector3(0.2f, 0.3f, 0.2f), CapColor);
        MeshParts.Add(scene, cap, "Bend", PrimitiveMesh.Sphere, new Vector3(0f, 0.32f, 0f), new Vector3(0.22f, 0.22f, 0.22f), CapColor);
        var mouth = scene.CreateObject("Mouth", cap);
        mouth.Transform.LocalPosition = new Vector3(0f, 0.32f, -0.15f);
        mouth.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI * 0.5f);
        MeshParts.Add(scene, mouth.Transform, "Pipe", PrimitiveMesh.Cylinder, Vector3.Zero, new Vector3(0.16f, 0.25f, 0.16f), CapColor);
        MeshParts.Add(scene, mouth.Transform, "Tip", PrimitiveMesh.Cylinder, new Vector3(0f, -0.14f, 0f), new Vector3(0.2f, 0.05f, 0.2f), CapMouth);
    }
}
