using System.Numerics;
using TubeDive.Engine.Physics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.UI;
using TubeDive.Game.Content.Levels;
using TubeDive.Game.UI;

namespace TubeDive.Game.Content;

/// <summary>
/// Lays out a level scene from its file: the sea, the sun, the road pieces the character walks
/// on (with colliders on the road layer, so the steering finds their width) and the three
/// triggers of the ladder section. A file that cannot be played gets an error screen instead.
/// </summary>
public static class LevelSceneBuilder
{
    /// <summary>Thickness of a road piece.</summary>
    public const float RoadThickness = RoadBuilder.RoadThickness;

    /// <summary>Tags of the three ladder-section triggers, in order along the road.</summary>
    public static readonly string[] TriggerTags = { "StartEOL1", "AddTubesEOL1", "EndEOL1" };

    public static GameObject BuildEnvironment(Scene scene, LevelLayout layout)
    {
        var root = scene.CreateObject("Level");
        var settings = scene.RenderSettings;
        settings.AmbientColor = LevelPalette.Ambient;
        settings.FogEnabled = true;
        settings.FogColor = LevelPalette.SkyHorizon;
        settings.FogStart = 110f;
        settings.FogEnd = 290f;
        settings.ShadowReceivers = GameLayers.RoadMask;

        var sun = scene.CreateObject("Sun", root.Transform);
        sun.Transform.LocalEulerAngles = new Vector3(50f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = LevelPalette.Sun;
        light.Intensity = 0.7f;

        float start = layout.Road[0].Z;
        float end = layout.Road[^1].EndZ;
        var water = scene.CreateObject("Water", root.Transform);
        water.Transform.LocalPosition = new Vector3(0f, -2.5f, (start + end) * 0.5f);
        water.Transform.LocalScale = new Vector3(260f, 1f, (end - start) + 400f);
        BuildSea(water, layout);

        var road = scene.CreateObject("Road", root.Transform);
        RoadBuilder.Build(scene, road.Transform, layout);

        float[] places = { layout.Triggers.StartEOL1, layout.Triggers.AddTubesEOL1, layout.Triggers.EndEOL1 };
        for (int i = 0; i < TriggerTags.Length; i++)
        {
            var trigger = scene.CreateObject(TriggerTags[i], root.Transform);
            trigger.Tag = TriggerTags[i];
            var piece = layout.PieceAt(places[i]) ?? layout.Road[^1];
            trigger.Transform.LocalPosition = new Vector3(piece.X, 2f, places[i]);
            var box = trigger.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(piece.Width + 4f, 4f, 1f);
        }

        return root;
    }

    /// <summary>
    /// The sea: lighter along the road and deeper away from it, with a foam ring where each post
    /// meets the water, from the same post places the road builder stands them at.
    /// </summary>
    private static void BuildSea(GameObject water, LevelLayout layout)
    {
        var sea = water.AddComponent<WaterSurface>();
        Vector3 scale = water.Transform.LocalScale;
        sea.Size = new Vector2(scale.X, scale.Z);
        water.Transform.LocalScale = Vector3.One;
        sea.ShallowColor = LevelPalette.WaterShallow;
        sea.DeepColor = LevelPalette.WaterDeep;
        sea.FoamColor = LevelPalette.Foam;
        foreach (RoadPiece piece in layout.Road)
        {
            sea.Shores.Add(new WaterShore(piece.X, piece.Z, piece.EndZ, piece.Width * 0.5f));
            int posts = RoadBuilder.PostCount(piece);
            for (int i = 0; i < posts; i++)
            {
                sea.Posts.Add(new WaterPost(piece.X, RoadBuilder.PostZ(piece, i), RoadBuilder.PostRadius));
            }
        }

        // Baked while the level is built, not on its first frame.
        _ = sea.ShoreMap;
    }

    /// <summary>Where the broken level screen's skip button sits on the canvas.</summary>
    public static readonly Vector2 SkipButtonPosition = new(0f, -600f);

    /// <summary>
    /// The screen a broken level file gets: what is wrong, in the player's view, and a button that
    /// skips to the next level of the order.
    /// </summary>
    public static GameObject BuildError(Scene scene, string error)
    {
        var root = scene.CreateObject("LevelError");
        root.AddComponent<Canvas>().SortOrder = 500;
        root.AddComponent<RectTransform>();
        var background = scene.CreateObject("Background", root.Transform);
        background.AddComponent<RectTransform>().StretchToParent();
        background.AddComponent<Image>().Color = Color.FromHex("#23314A");

        var title = scene.CreateObject("Title", root.Transform);
        var titleRect = title.AddComponent<RectTransform>();
        titleRect.SizeDelta = new Vector2(1000f, 160f);
        titleRect.AnchoredPosition = new Vector2(0f, 300f);
        var titleText = title.AddComponent<Text>();
        titleText.Value = "This level cannot be played";
        titleText.FontSize = 64f;
        titleText.Color = Color.White;

        var detail = scene.CreateObject("Detail", root.Transform);
        var detailRect = detail.AddComponent<RectTransform>();
        detailRect.SizeDelta = new Vector2(1000f, 600f);
        var detailText = detail.AddComponent<Text>();
        detailText.Value = Wrap(error, 40);
        detailText.FontSize = 40f;
        detailText.Color = Color.FromHex("#FFD27A");

        var screen = root.AddComponent<LevelErrorScreen>();
        screen.error = error;
        var skip = UiWidgets.RoundButton(scene, "SkipButton", root.Transform, SkipButtonPosition, new Vector2(620f, 200f), GameArt.Accent, "SKIP LEVEL", 84f);
        skip.OnClick.AddListener(screen.SkipLevel);
        screen.skipButton = skip.Transform;
        return root;
    }

    private static string Wrap(string text, int width)
    {
        var lines = new List<string>();
        var line = new System.Text.StringBuilder();
        foreach (string word in text.Split(' '))
        {
            if (line.Length > 0 && line.Length + word.Length + 1 > width)
            {
                lines.Add(line.ToString());
                line.Clear();
            }

            if (line.Length > 0)
            {
                line.Append(' ');
            }

            line.Append(word);
        }

        if (line.Length > 0)
        {
            lines.Add(line.ToString());
        }

        return string.Join('\n', lines);
    }
}
