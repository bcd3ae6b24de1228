using System.Numerics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using TubeDive.Game.Core;
using TubeDive.Game.Player;
using TubeDive.Game.Stack;

namespace TubeDive.Game.Content;

/// <summary>
/// The stack's pooled effects: the broken-tube burst (particles and two flying halves), the
/// floating "+1" label with the pool that holds the labels beside the character, and what a hit
/// shows where it lands (chunks, the red "-N" labels and the hit's own camera shake). Labels are
/// bold with a thick dark outline, big enough to read at phone size over the road and the sea.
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

    /// <summary>Size and outline of the "+N" labels, in world units.</summary>
    public const float LabelFontSize = 0.9f;

    public const float LabelOutlineWidth = 0.06f;

    public static readonly Color LossLabelColor = Color.FromHex("#FF3B30");

    public static readonly Color LossLabelOutline = Color.FromHex("#3A0A0A");

    public const float LossLabelFontSize = 1.15f;

    public const float LossLabelOutlineWidth = 0.08f;

    /// <summary>The tint the stack flashes on a hit.</summary>
    public static readonly Color HitFlashColor = Color.FromHex("#FF6A5C");

    /// <summary>A hit's camera shake: short and small, its own and not the shake's defaults.</summary>
    public const float HitShakeDuration = 0.18f;

    public const float HitShakeAmount = 0.12f;

    /// <summary>Chunk pieces and "-N" labels ready for hits close together.</summary>
    public const int ChunkCount = 12;

    public const int LossLabelCount = 3;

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

    /// <summary>
    /// Adds the hit effects under <paramref name="root"/> (the character), shaking
    /// <paramref name="shake"/>, with chunks in <paramref name="bamboo"/> and
    /// <paramref name="plastic"/>.
    /// </summary>
    public static StackHitEffects AttachHitEffects(GameObject root, CameraShake? shake, Color bamboo, Color plastic)
    {
        var scene = root.Scene;
        var holder = scene.CreateObject("HitFXHolder", root.Transform);
        var chunks = new MeshRenderer[ChunkCount];
        for (int i = 0; i < ChunkCount; i++)
        {
            var chunk = scene.CreateObject("Chunk" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), holder.Transform);
            chunk.Transform.LocalScale = i % 2 == 0 ? new Vector3(0.3f, 0.2f, 0.3f) : new Vector3(0.22f, 0.14f, 0.26f);
            var shape = chunk.AddComponent<MeshRenderer>();
            shape.Mesh = i % 2 == 0 ? PrimitiveMesh.Cylinder : PrimitiveMesh.Cube;
            shape.Material.Color = bamboo;
            chunk.SetActive(false);
            chunks[i] = shape;
        }

        var labels = new TextNumLossController[LossLabelCount];
        for (int i = 0; i < LossLabelCount; i++)
        {
            var labelObject = scene.CreateObject("TextNumLoss", holder.Transform);
            var text = labelObject.AddComponent<TextLabel3D>();
            text.Text = "-1";
            text.FontSize = LossLabelFontSize;
            text.Color = LossLabelColor;
            text.OutlineColor = LossLabelOutline;
            text.OutlineWidth = LossLabelOutlineWidth;
            text.Facing = LabelFacing.Billboard;
            text.SortingOrder = 1;
            var rise = labelObject.AddComponent<TextNumLossController>();
            rise.text = text;
            labelObject.SetActive(false);
            labels[i] = rise;
        }

        var fx = holder.AddComponent<StackHitEffects>();
        fx.chunks = chunks;
        fx.lossLabels = labels;
        fx.cameraShake = shake;
        fx.shakeDuration = HitShakeDuration;
        fx.shakeAmount = HitShakeAmount;
        fx.flashColor = HitFlashColor;
        fx.bambooColor = bamboo;
        fx.plasticColor = plastic;
        return fx;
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
        label.FontSize = LabelFontSize;
        label.Color = LabelColor;
        label.OutlineColor = GameArt.Outline;
        label.OutlineWidth = LabelOutlineWidth;
        label.Facing = LabelFacing.Billboard;
        var rise = root.AddComponent<TextNumAddTubeController>();
        rise.text = label;
    }
}
