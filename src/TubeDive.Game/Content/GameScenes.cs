using System.Numerics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.UI;
using TubeDive.Game.Content.Levels;
using TubeDive.Game.Core;
using TubeDive.Game.Flow;
using TubeDive.Game.Player;
using TubeDive.Game.Services;

namespace TubeDive.Game.Content;

/// <summary>
/// The game's build list: 0 the loading scene, 1 the dive, 2–8 the seven level scenes.
/// The loading scene holds the single instances that live across scenes; the dive and the
/// level scenes are filled in by their own builders as they are authored.
/// </summary>
public static class GameScenes
{
    /// <summary>The sort order of the fade cover: above every other canvas.</summary>
    public const int FadeCoverSortOrder = 1000;

    /// <param name="levelsDirectory">Where the level files are; the content folder's unless given.</param>
    public static SceneBuildList CreateBuildList(string? levelsDirectory = null)
    {
        // The level files are read once per build list, when a scene first needs them.
        var levels = new Lazy<LevelLibrary>(() => LevelLibrary.Load(levelsDirectory));
        var list = new SceneBuildList(
            new SceneDefinition(SceneNames.Loading, scene => BuildLoading(scene, levels.Value)),
            new SceneDefinition(SceneNames.EOL2, scene => DiveSceneBuilder.Build(scene)));
        for (int level = 1; level <= GameConfig.LEVEL_SCENE_COUNT; level++)
        {
            int number = level;
            list.Add(new SceneDefinition(SceneNames.MapLevel(level), scene => BuildLevel(scene, levels, number)));
        }

        return list;
    }

    /// <summary>The steps a level scene is built in; a load behind the loading screen takes one a frame.</summary>
    public const int LevelBuildSteps = 4;

    /// <summary>
    /// Builds a level scene in <see cref="LevelBuildSteps"/> steps, yielding its progress after
    /// each but the last: the sea and sky, the road and what stands on it, then the camera and
    /// the player. A load in one frame runs them back to back; the objects are the same.
    /// </summary>
    private static IEnumerable<float> BuildLevel(Scene scene, Lazy<LevelLibrary> levels, int number)
    {
        // The level files are read by whichever scene needs them first: maybe this step.
        LevelLoadResult file = levels.Value[number];
        yield return 1f / LevelBuildSteps;

        if (file.Layout == null)
        {
            LevelSceneBuilder.BuildError(scene, file.Error ?? "unknown problem");
            yield break;
        }

        LevelSceneBuilder.BuildEnvironment(scene, file.Layout);
        yield return 2f / LevelBuildSteps;

        TrackBuilder.Build(scene, file.Layout);
        yield return 3f / LevelBuildSteps;

        var start = new Vector3(file.Layout.Start.X, 0f, file.Layout.Start.Z);
        var rig = CameraRig.Build(scene, start);
        var input = scene.CreateObject("InputHandler").AddComponent<InputHandler>();
        input.camera = rig.Transform.GetChild(0).GameObject.GetComponent<Camera>();

        var player = scene.Instantiate(PlayerPrefab.Create(input, rig), start, Quaternion.Identity);
        var helper = scene.CreateObject("GameHelper").AddComponent<GameHelper>();
        helper.player = player.GetComponent<PlayerController>();
        helper.cameraFollow = rig;
    }

    private static void BuildLoading(Scene scene, LevelLibrary levels)
    {
        var debug = scene.CreateObject("DebugLog");
        debug.AddComponent<DebugLog>().logEnable = true;

        // The saves are read as soon as this scene wakes; their JSON metadata is made while it builds.
        SavedRecordJson.Prepare();
        var db = scene.CreateObject("DBController");
        db.AddComponent<DBController>().dontDestroyOverload = true;

        var audio = scene.CreateObject("AudioController").AddComponent<AudioController>();
        audio.dontDestroyOverload = true;
        audio.sounds = SoundBank.CreateEntries();

        ServicesSceneSetup.AddTo(scene);
        GameUiBuilder.Build(scene, levels);
        GameUiBuilder.BuildPauseOverlay(scene);
        BuildFadeCover(scene);
        BuildLoadingScreen(scene);
    }

    private static void BuildFadeCover(Scene scene)
    {
        var root = scene.CreateObject("FadeCanvas");
        root.AddComponent<Canvas>().SortOrder = FadeCoverSortOrder;
        root.AddComponent<RectTransform>();
        var cover = scene.CreateObject("FadeImage", root.Transform);
        cover.AddComponent<RectTransform>().StretchToParent();
        var image = cover.AddComponent<Image>();

        // Clear until a fade asks for it: the loading screen is visible under it.
        image.Color = Color.Black.WithAlpha(0f);

        // The cover never takes the pointer, even while it is black.
        image.RaycastTarget = false;
        var fade = root.AddComponent<FadeImageController>();
        fade.fadeImg = image;
        fade.dontDestroyOverload = true;
    }

    private static void BuildLoadingScreen(Scene scene)
    {
        var root = scene.CreateObject("LoadingCanvas");
        root.AddComponent<Canvas>();
        root.AddComponent<RectTransform>();

        var group = root.AddComponent<CanvasGroup>();

        var background = scene.CreateObject("Background", root.Transform);
        background.AddComponent<RectTransform>().StretchToParent();
        background.AddComponent<Image>().Color = Color.FromHex("#2EA8E0");

        var title = scene.CreateObject("Title", root.Transform);
        var titleRect = title.AddComponent<RectTransform>();
        titleRect.SizeDelta = new Vector2(900f, 200f);
        titleRect.AnchoredPosition = new Vector2(0f, 260f);
        var titleText = title.AddComponent<Text>();
        titleText.Value = "TubeDive";
        titleText.FontSize = 150f;
        titleText.Color = Color.White;
        titleText.OutlineColor = Color.FromHex("#0B4F7A");
        titleText.OutlineWidth = 8f;

        var loading = scene.CreateObject("Loading", root.Transform);
        loading.AddComponent<RectTransform>().AnchoredPosition = new Vector2(0f, -120f);
        var dots = new Transform[3];
        for (int i = 0; i < 3; i++)
        {
            var dot = scene.CreateObject("Dot" + i, loading.Transform);
            var rect = dot.AddComponent<RectTransform>();
            rect.SizeDelta = new Vector2(56f, 56f);
            rect.AnchoredPosition = new Vector2((i - 1) * 110f, 0f);
            var image = dot.AddComponent<Image>();
            image.Color = Color.White;
            image.CornerRadius = 28f;
            dots[i] = dot.Transform;
        }

        var loader = loading.AddComponent<Loading>();
        loader.dotsTransforms = dots;
        loader.screenGroup = group;
    }
}
