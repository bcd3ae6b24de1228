using System.Numerics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using TubeDive.Game.Core;
using TubeDive.Game.Stack;

namespace TubeDive.Game.Content;

/// <summary>
/// The stack's pooled effects: the broken-tube burst (particles and two flying halves) and the
/// floating "+1" label, with the pool that holds the labels beside the character.
/// </summary>
public static class EffectPrefabs
{
    public const string TextNumTubeAddTag = ObjectPooling.TextNumTubeAddTag;

    /// <summary>Labels made up front; more are made when a quick run of pickups needs them.</summary>
    public const int LabelCount = 6;

    /// <summary>Where the labels start, relative to the character's feet.</summary>
    public static readonly Vector3 LabelPoolPosition = new(0.9f, 2.4f, 0f);

    public static readonly Color LabelColor = Color.FromHex("#FFFFFF");

    public static readonly Color HalfColor = Color.FromHex("#6DBE45");

    /// <summary>The broken-tube burst.</summary>
    public static readonly Prefab BrokenTube = new("BrokenFX", BuildBrokenTube);

    /// <summary>The "+1" label shown for each tube added.</summary>
    public static readonly Prefab TubeAddedLabel = new("TextNumTubeAdd", BuildLabel, TextNumTubeAddTag);

    /// <summary>Adds the label pool to <paramref name="root"/>; returns its object.</summary>
    public static GameObject AttachLabelPool(GameObject root)
    {
        var holder = root.Scene.CreateObject("TextNumTubeAddPool", root.Transform);
        holder.Transform.LocalPosition = LabelPoolPosition;
        var pool = holder.AddComponent<ObjectPooling>();
        pool.preAllocations.Add(new Preallocation { gameObject = TubeAddedLabel, count = LabelCount, expandable = true });
        return holder;
    }

    private static void BuildBrokenTube(GameObject root)
    {
        var particle = root.AddComponent<ParticleSystem>();
        particle.BurstCount = 18;
        particle.StartLifetime = 0.6f;
        particle.StartSpeed = 4f;
        particle.StartSize = 0.12f;
        particle.EndSizeScale = 0.2f;
        particle.GravityModifier = 1f;
        particle.Duration = 0.6f;
        particle.ShapeRadius = 0.15f;

        var fx = root.AddComponent<BrokenFX>();
        var one = Half(root, "Piece1", -0.1f);
        var two = Half(root, "Piece2", 0.1f);
        fx.piece1 = one.GameObject;
        fx.piece2 = two.GameObject;
        fx.renderers = new[] { one, two };
        fx.mat = one.Material;
        fx.particle = particle;
    }

    private static MeshRenderer Half(GameObject root, string name, float x)
    {
        var piece = root.Scene.CreateObject(name, root.Transform);
        piece.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        piece.Transform.LocalScale = new Vector3(0.12f, 0.25f, 0.12f);
        return MeshParts.Add(root.Scene, piece.Transform, name + "Shape", PrimitiveMesh.Cylinder, Vector3.Zero, Vector3.One, HalfColor);
    }

    private static void BuildLabel(GameObject root)
    {
        var label = root.AddComponent<TextLabel3D>();
        label.Text = "+1";
        label.FontSize = 0.6f;
        label.Color = LabelColor;
        label.OutlineColor = GameArt.Outline;
        label.Facing = LabelFacing.Billboard;
        var rise = root.AddComponent<TextNumAddTubeController>();
        rise.text = label;
    }
}
