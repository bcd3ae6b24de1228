using System.Numerics;
using TubeDive.Engine.Animation;
using TubeDive.Engine.Physics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.UI;
using TubeDive.Game.Dive;

namespace TubeDive.Game.Content;

/// <summary>
/// Builds the dive scene "EOL2": the camera rig, the sky and the sea with its waves, scrolling
/// water and backdrop, the depth ruler, the 27 creatures at their depths with their depth
/// labels, the two divers and the depth counter, all wired to <see cref="EOL2Controller"/>.
/// </summary>
public static class DiveSceneBuilder
{
    public const string CreatureHolderName = "Creatures";

    public const string LockedMarkerName = "Locked";

    /// <summary>How deep the scenery goes, a little past the deepest point of the dive.</summary>
    public const float SceneryDepth = 2150f;

    /// <summary>Ruler marks: a small one every 10 units of depth, a long one with its number every 50.</summary>
    public const int MinorTickDepth = 10;

    public const int MajorTickDepth = 50;

    public const float WaveSpeed = 2.5f;

    public const int WaveCount = 8;

    public const float SeaScrollSpeed = 0.4f;

    public const int DiveCanvasSortOrder = 5;

    public const float CounterFontSize = HudBuilder.ScoreFontSize;

    // Sprite layers, back to front.
    private const int BackdropOrder = -100;
    private const int SeaOrder = -90;
    private const int WaterShadeOrder = -80;
    private const int SkyOrder = -70;
    private const int RulerOrder = -50;
    private const int WaveOrder = -40;
    private const int CreatureOrder = 5;
    private const int LabelOrder = 8;

    /// <summary>How far in front of the camera the backdrop hangs, behind everything else of the dive.</summary>
    private const float BackdropDistance = 300f;

    /// <summary>Width of the sky, the water and the wave row: wider than any view of the dive.</summary>
    private const float SceneryWidth = 600f;

    public static EOL2Controller Build(Scene scene)
    {
        var controller = scene.CreateObject("EOL2Controller").AddComponent<EOL2Controller>();
        var camera = BuildCamera(scene);
        controller.ruler = BuildRuler(scene, camera.Transform);
        BuildSea(scene, camera.Transform);
        BuildCreatures(scene, controller);
        controller.players = BuildDivers(scene);
        controller.depthText = BuildCounter(scene);
        return controller;
    }

    private static Camera BuildCamera(Scene scene)
    {
        var rig = scene.CreateObject("CameraRig");
        rig.Transform.Position = DiveLayout.CameraRigPosition;
        rig.Transform.LocalScale = new Vector3(DiveLayout.CameraRigScale);
        var view = scene.CreateObject("MainCamera", rig.Transform);
        view.Tag = Camera.MainCameraTag;
        view.Transform.LocalPosition = DiveLayout.CameraStart;
        var camera = view.AddComponent<Camera>();
        camera.FieldOfView = DiveLayout.CameraStartFieldOfView;
        camera.FarClipPlane = 400f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = DiveArt.DeepWater;
        return camera;
    }

    private static void BuildSea(Scene scene, Transform camera)
    {
        // The backdrop picture (sky, sun, the first metres of water) and the drifting sea hang
        // in front of the camera, filling its view; the backdrop fades out as the camera goes
        // down, so the sun is not seen through deep water.
        var backdrop = scene.CreateObject("Backdrop", camera);
        backdrop.Transform.LocalPosition = new Vector3(0f, 0f, BackdropDistance);
        var backdropRenderer = backdrop.AddComponent<SpriteRenderer>();
        backdropRenderer.Sprite = DiveArt.File("dive-backdrop", Path.Combine("art", "dive", "backdrop.svg"), 540, 960, 100f, new Vector2(0.5f, 0.5f));
        backdropRenderer.SortingOrder = BackdropOrder;
        backdrop.AddComponent<SetBackground>()._renderer = backdropRenderer;
        backdrop.AddComponent<FadeWithDepth>()._renderer = backdropRenderer;

        // In the camera's local units, like everything hung under it.
        const float seaDistance = 250f;
        float seaHeight = 2f * seaDistance * MathF.Tan(DiveLayout.CameraStartFieldOfView * 0.5f * MathF.PI / 180f) * 1.1f;
        float seaWidth = seaHeight * 0.75f;
        var sea = scene.CreateObject("SeaBackground", camera);
        sea.Transform.LocalPosition = new Vector3(0f, 0f, seaDistance);
        var seaRenderer = sea.AddComponent<SpriteRenderer>();
        seaRenderer.Sprite = DiveArt.File("dive-sea", Path.Combine("art", "dive", "sea-background.svg"), 1024, 1024, 1024f, new Vector2(0.5f, 0.5f));
        seaRenderer.Color = Color.White.WithAlpha(0.55f);
        seaRenderer.SortingOrder = SeaOrder;
        sea.Transform.LocalScale = new Vector3(seaWidth, seaHeight, 1f);

        // Square tiles of the picture side by side; the scroller slides them sideways.
        seaRenderer.Material.TextureScale = new Vector2(seaWidth / seaHeight, 1f);
        sea.AddComponent<BackgroundScroller>().scrollSpeed = SeaScrollSpeed;

        float surface = DiveLayout.SurfaceY;
        float bottom = DiveLayout.WorldYAtDepth(SceneryDepth);
        Stretch(scene, "WaterShade", null, DiveArt.WaterShade, new Vector3(0f, bottom, 2f), SceneryWidth, surface - bottom, WaterShadeOrder);
        Stretch(scene, "Sky", null, DiveArt.Sky, new Vector3(0f, surface, 2f), SceneryWidth, 160f, SkyOrder);
        BuildWaves(scene, surface);
    }

    private static void BuildWaves(Scene scene, float surface)
    {
        var sprite = DiveArt.File("dive-wave", Path.Combine("art", "dive", "wave.svg"), 512, 128, 32f, new Vector2(0.5f, 0.5f));
        float size = sprite.WorldSize.X;
        var row = scene.CreateObject("Waves");
        row.Transform.Position = new Vector3(-SceneryWidth / 8f, surface + (sprite.WorldSize.Y * 0.2f), -0.5f);
        var pieces = new Transform[WaveCount];
        for (int i = 0; i < WaveCount; i++)
        {
            var piece = scene.CreateObject("Wave" + i, row.Transform);
            piece.Transform.LocalPosition = new Vector3(size * (i + 1), 0f, 0f);
            var renderer = piece.AddComponent<SpriteRenderer>();
            renderer.Sprite = sprite;
            renderer.SortingOrder = WaveOrder;
            pieces[i] = piece.Transform;
        }

        var waves = row.AddComponent<WaveLoops>();
        waves.speed = WaveSpeed;
        waves.waves = pieces;
    }

    /// <summary>
    /// The ruler hangs under the camera in line with the diver: a translucent strip with a small
    /// mark every 10 units of depth and a long mark with its number every 50.
    /// </summary>
    private static Transform BuildRuler(Scene scene, Transform camera)
    {
        float scale = DiveLayout.RulerHolderScale;
        var holder = scene.CreateObject("DepthRulerHolder", camera);
        holder.Transform.LocalPosition = DiveLayout.RulerHolderPosition;
        holder.Transform.LocalScale = new Vector3(scale);
        var ruler = scene.CreateObject("DepthRuler", holder.Transform);
        ruler.Transform.LocalPosition = new Vector3(0f, DiveLayout.RulerStartY, 0f);
        ruler.Transform.LocalScale = new Vector3(1f, EOL2Controller.RulerApproachScaleY, 1f);

        // Sizes below are in camera units as the ruler looks (its y scale halved).
        float x = 1f / scale;
        float y = 1f / (scale * EOL2Controller.RulerApproachScaleY);
        float top = DiveLayout.RulerYAtDepth(-6f);
        float length = DiveLayout.RulerYAtDepth(0f) - DiveLayout.RulerYAtDepth(SceneryDepth);
        Stretch(scene, "Strip", ruler.Transform, DiveArt.RulerStrip, new Vector3(0f, top, 0f), 8f * x, top - DiveLayout.RulerYAtDepth(SceneryDepth), RulerOrder);

        int minor = (int)(SceneryDepth / MinorTickDepth);
        var minorTicks = Stretch(scene, "MinorTicks", ruler.Transform, DiveArt.Tick, new Vector3(3.2f * x, 0f, -0.1f * x), 1.6f * x, length, RulerOrder + 1);
        minorTicks.Material.TextureScale = new Vector2(1f, minor);
        int major = (int)(SceneryDepth / MajorTickDepth);
        var majorTicks = Stretch(scene, "MajorTicks", ruler.Transform, DiveArt.Tick, new Vector3(2.4f * x, 0f, -0.1f * x), 3.2f * x, length, RulerOrder + 2);
        majorTicks.Material.TextureScale = new Vector2(1f, major);

        for (int depth = 0; depth <= EOL2Controller.MaxDepth + MajorTickDepth; depth += MajorTickDepth)
        {
            var mark = scene.CreateObject("Mark" + depth, ruler.Transform);
            mark.Transform.LocalPosition = new Vector3(-1.2f * x, DiveLayout.RulerYAtDepth(depth), -0.2f * x);
            mark.Transform.LocalScale = new Vector3(x, y, x);
            var label = mark.AddComponent<TextLabel3D>();
            label.Text = depth.ToString(System.Globalization.CultureInfo.InvariantCulture);
            label.FontSize = 2.4f;
            label.Color = DiveArt.RulerInk;
            label.OutlineColor = DiveArt.LabelOutline;
            label.OutlineWidth = 0.25f;
            label.SortingOrder = RulerOrder + 3;
        }

        return ruler.Transform;
    }

    private static void BuildCreatures(Scene scene, EOL2Controller controller)
    {
        var table = CreatureTable.Create();
        float deepest = table.creaturesAndTheirDepth[^1].depth;
        float holderScale = DiveLayout.CreatureHolderScale(deepest);
        var holder = scene.CreateObject(CreatureHolderName);
        holder.Transform.Position = DiveLayout.CreatureHolderPosition(deepest);
        holder.Transform.LocalScale = new Vector3(holderScale);

        // The template the layout command copies: a silhouette with a trigger and a locked marker.
        var template = scene.CreateObject("CreatureTemplate");
        var image = template.AddComponent<SpriteRenderer>();
        image.Color = Color.Black;
        image.SortingOrder = CreatureOrder;
        var trigger = template.AddComponent<BoxCollider2D>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector2(CreatureTable.PictureSize * 0.5f, CreatureTable.PictureSize * 0.4f);
        template.AddComponent<CreaturesAppear>();
        var marker = scene.CreateObject(LockedMarkerName, template.Transform);
        marker.Transform.LocalPosition = new Vector3(0f, 0f, -0.1f);
        var markerRenderer = marker.AddComponent<SpriteRenderer>();
        markerRenderer.Sprite = DiveArt.File("creature-locked", CreatureTable.PicturePath("locked"), 128, 128, 128f, new Vector2(0.5f, 0.5f));
        markerRenderer.SortingOrder = CreatureOrder + 1;
        template.SetActive(false);

        controller.depthAndCreatureData = table;
        controller.creaturesHolder = holder.Transform;
        controller.defaultImg = image;
        controller.GenImage();

        int count = holder.Transform.ChildCount;
        var images = new SpriteRenderer[count];
        var labels = new TextLabel3D[count];
        var labelRoot = scene.CreateObject("DepthLabels");
        for (int i = 0; i < count; i++)
        {
            var creature = holder.Transform.GetChild(i);
            images[i] = creature.GameObject.GetComponent<SpriteRenderer>()!;
            float worldSize = CreatureTable.PictureSize * creature.LocalScale.X * holderScale;

            // The marker stays big enough to read on the smallest creatures.
            float markerSize = MathF.Max(2.2f, 0.3f * worldSize);
            creature.GetChild(0).LocalScale = new Vector3(markerSize / (creature.LocalScale.X * holderScale));

            var labelObject = scene.CreateObject("Depth" + i, labelRoot.Transform);
            Vector3 at = creature.Position;
            // Beside the creature as it looks once met (half again as big).
            labelObject.Transform.Position = new Vector3(at.X + (0.5f * worldSize * CreaturesAppear.MetScale) + 0.8f, at.Y, -0.3f);
            var label = labelObject.AddComponent<TextLabel3D>();
            label.FontSize = 2.4f;
            label.Alignment = TextAlignment.Left;
            label.Color = Color.FromHex("#BFEAFF");
            label.OutlineColor = DiveArt.LabelOutline;
            label.OutlineWidth = 0.2f;
            label.SortingOrder = LabelOrder;
            labels[i] = label;
        }

        controller.renderImg = images;
        controller.textMeshes = labels;
        controller.SetDepth();
    }

    private static SkeletalAnimation2D[] BuildDivers(Scene scene)
    {
        var start = scene.CreateObject("DiverStart");
        start.Transform.Position = DiveLayout.DiverStart;
        return new[]
        {
            DiverRig.Build(scene, start.Transform, "BambooDiver", bamboo: true),
            DiverRig.Build(scene, start.Transform, "PlasticDiver", bamboo: false),
        };
    }

    private static Text BuildCounter(Scene scene)
    {
        var root = scene.CreateObject("DiveCanvas");
        root.AddComponent<Canvas>().SortOrder = DiveCanvasSortOrder;
        root.AddComponent<RectTransform>();
        var counter = scene.CreateObject("DepthCounter", root.Transform);
        var rect = counter.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0.5f, 1f);
        rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(900f, 240f);
        // Where the HUD's score stood as the screen faded to black (the canvas is always 1920
        // high), so the one number seen through the cut does not move.
        rect.AnchoredPosition = new Vector2(HudBuilder.ScorePosition.X, HudBuilder.ScorePosition.Y - (Canvas.DefaultReferenceResolution.Y * 0.5f));
        var text = counter.AddComponent<Text>();
        text.FontSize = CounterFontSize;
        text.Color = Color.White;
        text.OutlineColor = GameArt.Outline;
        text.OutlineWidth = 10f;
        return text;
    }

    /// <summary>A sprite stretched to <paramref name="width"/> × <paramref name="height"/> in its parent's units.</summary>
    private static SpriteRenderer Stretch(Scene scene, string name, Transform? parent, Sprite sprite, Vector3 position, float width, float height, int order)
    {
        var go = scene.CreateObject(name, parent);
        go.Transform.LocalPosition = position;
        Vector2 size = sprite.WorldSize;
        go.Transform.LocalScale = new Vector3(width / size.X, height / size.Y, 1f);
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = order;
        return renderer;
    }
}
