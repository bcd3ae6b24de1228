/*
 * Assembles the skeleton demo once, in a fixed order, and leaves the per-frame work to the
 * components it creates. Build makes the camera and caption, then the two divers, whose array
 * feeds the bone markers, the key controls and the readout. The index in that array ties the parts
 * together: 0 is the bamboo diver on the left, and labels and readout rows follow the same order.
 * The divers must exist before BuildBones collects their bones, and the caption before
 * BuildReadout, which puts its texts on the caption's canvas.
 */
using System.Numerics;
using TubeDive.Engine.Animation;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.UI;
using TubeDive.Game.Content;

namespace TubeDive.Game.Demo;

/// <summary>
/// The skeleton demo: the two divers of the dive side by side in a calm sea, seen straight on
/// through an orthographic camera as in the dive, with keys to play, queue and pause their
/// animations and a readout of what each plays. The bones show from the start (B hides them).
/// </summary>
public static class SkeletonSceneBuilder
{
    public static readonly Color Water = Color.FromHex("#0F4C6B");

    /// <summary>Where the divers stand, left and right of the middle.</summary>
    public const float DiverX = 5.5f;

    public const float CameraSize = 20f;

    public const float CameraY = 1.5f;

    /// <summary>Bars under dots, both over every sprite of the divers.</summary>
    public const int LinkOrder = 200;

    public const int MarkerOrder = 201;

    public const float MarkerSize = 0.42f;

    public static readonly Color MarkerColor = Color.FromHex("#FFE066");

    public static readonly Color LinkColor = new(1f, 1f, 1f, 0.85f);

    public const string Legend = "1 swim   2 wave   3 idle   4 kick   (each for ever)\nQ queue the next (once)   Space pause\nLeft/Right choose diver   B bones   Esc list";

    /// <summary>
    /// Made on first use and shared by every dot. The fill is white so that the renderer's colour
    /// tints it, while the dark rim stays dark; the pivot is the centre.
    /// </summary>
    private static readonly Lazy<Sprite> Dot = new(() => new Sprite(
        "demo-bone-dot",
        Texture.FromSvgMarkup("demo-bone-dot", "<svg xmlns='http://www.w3.org/2000/svg' width='32' height='32' viewBox='0 0 32 32'><circle cx='16' cy='16' r='14' fill='#FFFFFF' stroke='#1B2A3A' stroke-width='3'/></svg>", 32, 32),
        32f,
        new Vector2(0.5f, 0.5f)));

    /// <summary>
    /// The pivot is the middle of one edge, so scaling along y lengthens the bar away from its
    /// position and leaves that end in place.
    /// </summary>
    private static readonly Lazy<Sprite> Bar = new(() => new Sprite(
        "demo-bone-bar",
        Texture.FromSvgMarkup("demo-bone-bar", "<svg xmlns='http://www.w3.org/2000/svg' width='8' height='8' viewBox='0 0 8 8'><rect width='8' height='8' fill='#FFFFFF'/></svg>", 8, 8),
        8f,
        new Vector2(0.5f, 0f)));

    public static void Build(Scene scene)
    {
        var camera = DemoScenery.Camera(scene, new Vector3(0f, CameraY, -20f), new Vector3(0f, CameraY, 0f), Water);
        camera.Orthographic = true;
        camera.OrthographicSize = CameraSize;
        var selectionLine = DemoScenery.Caption(scene, "skeleton");

        var stage = scene.CreateObject("Divers");
        SkeletalAnimation2D[] skeletons =
        [
            Diver(scene, stage.Transform, "BambooDiver", bamboo: true, -DiverX),
            Diver(scene, stage.Transform, "PlasticDiver", bamboo: false, DiverX),
        ];

        var bones = BuildBones(scene, skeletons);
        var controls = scene.CreateObject("Controls").AddComponent<SkeletonControls>();
        controls.skeletons = skeletons;
        controls.bones = bones;
        BuildReadout(scene, selectionLine, skeletons, controls);
    }

    /// <summary>
    /// Both divers get the same clip set, so the readout's "then" tables, keyed by clip, serve
    /// either one. The x is local to the parent.
    /// </summary>
    private static SkeletalAnimation2D Diver(Scene scene, Transform parent, string name, bool bamboo, float x)
    {
        var skeleton = DiverRig.Build(scene, parent, name, bamboo);
        skeleton.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        skeleton.Animations = SkeletonClips.Animations;
        skeleton.StartingAnimation = SkeletonClips.Swim;
        return skeleton;
    }

    /// <summary>One dot and one bar per bone, made here once; the component places them each frame.</summary>
    private static SkeletonBones BuildBones(Scene scene, SkeletalAnimation2D[] skeletons)
    {
        // The bones go into one list, diver after diver, and index i means the same bone in bones,
        // markers and links. With 10 bones each, for example, index 12 would be the third bone of
        // the plastic diver.
        var all = new List<Transform>();
        foreach (var skeleton in skeletons)
        {
            all.AddRange(skeleton.Bones);
        }

        var go = scene.CreateObject("Bones");
        var holder = scene.CreateObject("BoneMarkers", go.Transform);
        var bones = go.AddComponent<SkeletonBones>();
        bones.bones = all.ToArray();
        bones.markers = new Transform[all.Count];
        bones.links = new Transform[all.Count];
        bones.holder = holder;
        for (int i = 0; i < all.Count; i++)
        {
            bones.links[i] = Piece(scene, holder.Transform, all[i].Name + " bar", Bar.Value, LinkColor, LinkOrder, Vector3.One);
            bones.markers[i] = Piece(scene, holder.Transform, all[i].Name + " dot", Dot.Value, MarkerColor, MarkerOrder, new Vector3(MarkerSize, MarkerSize, 1f));
        }

        return bones;
    }

    private static Transform Piece(Scene scene, Transform parent, string name, Sprite sprite, Color color, int order, Vector3 scale)
    {
        var go = scene.CreateObject(name, parent);
        go.Transform.LocalScale = scale;
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Color = color;
        renderer.SortingOrder = order;
        return go.Transform;
    }

    private static void BuildReadout(Scene scene, Text selectionLine, SkeletalAnimation2D[] skeletons, SkeletonControls controls)
    {
        Transform canvas = selectionLine.Transform.Parent!;
        var readout = scene.CreateObject("Readout").AddComponent<SkeletonReadout>();
        readout.skeletons = skeletons;
        readout.controls = controls;
        readout.selection = selectionLine;
        // One label per diver, in the order of skeletons: the readout's Awake reads labels[d] for
        // each diver, so a missing one would throw there.
        readout.labels = ["bamboo diver", "plastic diver"];
        int count = skeletons.Length;
        // The four arrays need the same length, because the readout checks its index against names
        // only and then uses it in all of them.
        readout.names = new Text[count];
        readout.times = new Text[count];
        readout.plays = new Text[count];
        readout.queues = new Text[count];
        for (int d = 0; d < count; d++)
        {
            // Rows step down by 60 with cells 56 high: 690 for the first diver, 630 for the
            // second, with a gap of 4 between them.
            float y = 690f - (d * 60f);
            readout.names[d] = Column(scene, canvas, "Name", -520f, 470f, y);
            readout.times[d] = Column(scene, canvas, "Time", -150f, 150f, y);
            readout.plays[d] = Column(scene, canvas, "Plays", 10f, 180f, y);
            readout.queues[d] = Column(scene, canvas, "Queue", 200f, 330f, y);
        }

        var legendRect = UiWidgets.Rect(scene, "Legend", canvas, new Vector2(0f, -830f), new Vector2(1040f, 180f));
        UiWidgets.Label(legendRect, Legend, 32f, Color.FromHex("#E8F1FF"), 3f);
    }

    /// <summary>A left-aligned cell of a readout row, from <paramref name="left"/> (canvas units from the middle).</summary>
    private static Text Column(Scene scene, Transform canvas, string name, float left, float width, float y)
    {
        // The rectangle is placed by its centre, so half the width is added to the left edge: left
        // -520 and width 470 give a centre at -285. The text stays empty until the readout's first
        // LateUpdate fills it.
        var rect = UiWidgets.Rect(scene, name, canvas, new Vector2(left + (width / 2f), y), new Vector2(width, 56f));
        var text = UiWidgets.Label(rect, string.Empty, 36f, SkeletonReadout.NotChosen, 3f);
        text.Alignment = UiAlignment.Left;
        return text;
    }
}
