using System.Globalization;
using System.Numerics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.UI;
using TubeDive.Game.Flow;
using TubeDive.Game.UI;

namespace TubeDive.Game.Content;

/// <summary>
/// The interface object of the loading scene, kept across scenes: <see cref="GameManager"/>
/// and <see cref="UIController"/> with the main screen, the HUD, the complete and fail screens
/// and the rating panel, laid out on the 1080×1920 canvas. Big rounded buttons, thick outlined
/// numbers, one accent colour.
/// </summary>
public static class GameUiBuilder
{
    public const int ScreensSortOrder = 10;

    /// <summary>The sort order of the pause overlay: above the game's screens, below the fade cover.</summary>
    public const int PauseSortOrder = 900;

    public static GameManager Build(Scene scene, Levels.LevelLibrary levels)
    {
        var root = scene.CreateObject("GameUI");
        root.AddComponent<Canvas>().SortOrder = ScreensSortOrder;
        root.AddComponent<RectTransform>();
        var manager = root.AddComponent<GameManager>();
        manager.dontDestroyOverload = true;
        manager.levelStaticData = levels.TrackingData();
        var ui = root.AddComponent<UIController>();

        ui.playScreenController = BuildHud(scene, root.Transform);
        ui.mainScreen = BuildMainScreen(scene, root.Transform, ui);
        ui.completeScreenController = BuildComplete(scene, root.Transform, ui, EndScreenArt.NewObstacleTable(levels));
        ui.failScreenController = BuildFail(scene, root.Transform);
        ui.inAppReviewHub = BuildReview(scene, root.Transform);
        return manager;
    }

    private static MainScreenController BuildMainScreen(Scene scene, Transform parent, UIController ui)
    {
        var go = Screen(scene, "MainScreen", parent);
        var main = go.AddComponent<MainScreenController>();

        var title = Rect(scene, "Title", go.Transform, new Vector2(0f, 520f), new Vector2(1000f, 260f));
        Label(title, "TubeDive", 170f, Color.White, 10f);
        main.title = title.Transform;

        var play = MakeButton(scene, "PlayButton", go.Transform, new Vector2(0f, -330f), new Vector2(620f, 200f), GameArt.Accent, "PLAY", 96f);
        play.OnClick.AddListener(ui.PlayButton);
        main.playButton = play.Transform;
        return main;
    }

    private static PlayScreenController BuildHud(Scene scene, Transform parent)
    {
        var go = Screen(scene, "PlayScreen", parent);
        var hud = go.AddComponent<PlayScreenController>();

        var bar = Rect(scene, "ProcessBar", go.Transform, new Vector2(0f, 820f), new Vector2(700f, 56f));
        var back = bar.GameObject.AddComponent<Image>();
        back.Color = GameArt.BarBack;
        back.CornerRadius = 28f;
        back.RaycastTarget = false;
        hud.processBarHolder = bar.Transform;

        var fill = Rect(scene, "Fill", bar.Transform, Vector2.Zero, new Vector2(680f, 40f));
        var fillImage = fill.GameObject.AddComponent<Image>();
        fillImage.Color = GameArt.Accent;
        fillImage.CornerRadius = 20f;
        fillImage.FillAmount = 0f;
        fillImage.RaycastTarget = false;
        hud.roadProcessFill = fillImage;

        hud.currentLevel = LevelBadge(scene, bar.Transform, "CurrentLevel", new Vector2(-420f, 0f), GameArt.Accent);
        hud.nextLevel = LevelBadge(scene, bar.Transform, "NextLevel", new Vector2(420f, 0f), GameArt.Good);

        var score = Rect(scene, "Score", go.Transform, new Vector2(0f, 640f), new Vector2(500f, 200f));
        hud.scoreText = Label(score, "0", 150f, Color.White, 10f);

        var swipe = Rect(scene, "Swipe", go.Transform, new Vector2(0f, -560f), new Vector2(1080f, 700f));
        var swipeImage = swipe.GameObject.AddComponent<Image>();

        // Invisible, but it takes the first touch that starts the run.
        swipeImage.Color = new Color(1f, 1f, 1f, 0f);
        swipe.GameObject.AddComponent<PointerEvents>().OnDown.AddListener(hud.OnSwipeTouch);
        hud.swipeHolder = swipe.Transform;

        var hint = Rect(scene, "Hint", swipe.Transform, new Vector2(0f, 170f), new Vector2(900f, 120f));
        Label(hint, "Swipe to steer", 72f, Color.White, 6f);
        var track = Rect(scene, "Track", swipe.Transform, new Vector2(0f, -40f), new Vector2(600f, 16f));
        var trackImage = track.GameObject.AddComponent<Image>();
        trackImage.Color = new Color(1f, 1f, 1f, 0.55f);
        trackImage.CornerRadius = 8f;
        trackImage.RaycastTarget = false;

        var hand = Rect(scene, "Hand", swipe.Transform, new Vector2(0f, -90f), new Vector2(150f, 188f));
        var handImage = hand.GameObject.AddComponent<Image>();
        handImage.Sprite = GameArt.Hand;
        handImage.RaycastTarget = false;
        hud.movingHand = hand;

        var multiplier = Rect(scene, "Multiplier", go.Transform, new Vector2(0f, 260f), new Vector2(500f, 180f));
        hud.multiplier = Label(multiplier, "x1", 130f, GameArt.Accent, 10f);
        multiplier.GameObject.SetActive(false);
        return hud;
    }

    private static CompleteScreenController BuildComplete(Scene scene, Transform parent, UIController ui, NewObstacleAtEndScreen newObstacles)
    {
        var go = Screen(scene, "CompleteScreen", parent);
        var complete = go.AddComponent<CompleteScreenController>();
        complete.bg = Dimmer(scene, go.Transform);

        complete.winTitleImages = new[] { TitlePlate(scene, go.Transform, "WinTitle", GameArt.Good, "LEVEL COMPLETE!", 96f) };

        // The new-obstacle panel, between the title and the button once they have moved apart.
        complete.endScreenData = newObstacles;
        var heading = Rect(scene, "NewObstacleText", go.Transform, new Vector2(0f, 470f), new Vector2(960f, 120f));
        Label(heading, "NEW OBSTACLE!", 84f, GameArt.Accent, 8f);
        heading.GameObject.SetActive(false);
        complete.newObstacleText = heading.Transform;

        var grid = Rect(scene, "ObstacleGrid", go.Transform, new Vector2(0f, -20f), new Vector2(840f, 760f));
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.Spacing = new Vector2(20f, 20f);
        layout.ChildAlignment = UiAlignment.Center;
        complete.layoutGroup = layout;
        complete.contentList = new Image[CompleteScreenController.SlotCount];
        for (int i = 0; i < complete.contentList.Length; i++)
        {
            var cell = Rect(scene, "Cell" + i, grid.Transform, Vector2.Zero, new Vector2(410f, 370f));
            var card = cell.GameObject.AddComponent<Image>();
            card.Color = GameArt.Panel;
            card.CornerRadius = 40f;
            card.RaycastTarget = false;
            var picture = Rect(scene, "Picture", cell.Transform, Vector2.Zero, Vector2.Zero);
            picture.StretchToParent();
            picture.SizeDelta = new Vector2(-48f, -48f);
            var image = picture.GameObject.AddComponent<Image>();
            image.PreserveAspect = true;
            image.RaycastTarget = false;
            complete.contentList[i] = image;
            cell.GameObject.SetActive(false);
        }

        var next = MakeButton(scene, "NextButton", go.Transform, new Vector2(0f, -560f), new Vector2(620f, 200f), GameArt.Accent, "NEXT", 96f);
        next.OnClick.AddListener(ui.NextLevelButton);
        complete.nextButton = next.Transform;
        return complete;
    }

    private static FailScreenController BuildFail(Scene scene, Transform parent)
    {
        var go = Screen(scene, "FailScreen", parent);
        var fail = go.AddComponent<FailScreenController>();
        fail.bg = Dimmer(scene, go.Transform);

        fail.losingTitle = TitlePlate(scene, go.Transform, "LosingTitle", GameArt.Bad, "OUCH!", 120f);

        var retry = MakeButton(scene, "TryAgain", go.Transform, new Vector2(0f, -560f), new Vector2(620f, 200f), GameArt.Accent, "TRY AGAIN", 84f);
        retry.OnClick.AddListener(fail.RestartLevel);
        fail.tryAgainButton = retry.Transform;
        return fail;
    }

    private static InAppReviewHub BuildReview(Scene scene, Transform parent)
    {
        var go = Screen(scene, "Review", parent);
        var hub = go.AddComponent<InAppReviewHub>();
        Dimmer(scene, go.Transform);
        hub.fullStar = GameArt.FullStar;
        hub.emptyStar = GameArt.EmptyStar;

        var panel = Rect(scene, "Panel", go.Transform, new Vector2(0f, InAppReviewHub.HiddenY), new Vector2(940f, 900f));
        var panelImage = panel.GameObject.AddComponent<Image>();
        panelImage.Color = GameArt.Panel;
        panelImage.CornerRadius = 60f;
        hub.main = panel;

        var heading = Rect(scene, "Heading", panel.Transform, new Vector2(0f, 300f), new Vector2(680f, 120f));
        Label(heading, "Enjoying TubeDive?", 64f, GameArt.Ink, 0f);

        var close = MakeButton(scene, "Close", panel.Transform, new Vector2(400f, 380f), new Vector2(100f, 100f), GameArt.Bad, "X", 72f);
        close.OnClick.AddListener(hub.OnClose);

        for (int i = 0; i < 5; i++)
        {
            var star = Rect(scene, "Star" + i, panel.Transform, new Vector2((i - 2) * 160f, 160f), new Vector2(140f, 140f));
            var image = star.GameObject.AddComponent<Image>();
            image.Sprite = GameArt.EmptyStar;
            hub.stars.Add(image);
            var press = star.GameObject.AddComponent<Button>();
            press.TargetGraphic = image;
            int index = i;
            press.OnClick.AddListener(() => hub.OnStarClick(index));
        }

        var field = Rect(scene, "Feedback", panel.Transform, new Vector2(0f, -80f), new Vector2(820f, 200f));
        var fieldImage = field.GameObject.AddComponent<Image>();
        fieldImage.Color = Color.FromHex("#EEF3F8");
        fieldImage.CornerRadius = 24f;
        var input = field.GameObject.AddComponent<InputField>();
        var typed = Rect(scene, "Text", field.Transform, Vector2.Zero, new Vector2(780f, 170f));
        var typedText = Label(typed, string.Empty, 44f, GameArt.Ink, 0f);
        typedText.Alignment = UiAlignment.TopLeft;
        input.TextComponent = typedText;
        var placeholder = Rect(scene, "Placeholder", field.Transform, Vector2.Zero, new Vector2(780f, 170f));
        var placeholderText = Label(placeholder, "Tell us what you think…", 44f, new Color(0.4f, 0.45f, 0.55f), 0f);
        placeholderText.Alignment = UiAlignment.TopLeft;
        input.Placeholder = placeholderText;
        input.CharacterLimit = 500;
        hub.feedback = input;

        var submit = MakeButton(scene, "Submit", panel.Transform, new Vector2(0f, -320f), new Vector2(520f, 160f), GameArt.Accent, "SEND", 80f);
        submit.OnClick.AddListener(hub.OnSubmitClicked);
        hub.submitBtn = submit;
        return hub;
    }

    /// <summary>The pause overlay: Resume and Quit over a dimmer, above the screens and below the fade cover.</summary>
    public static PauseController BuildPauseOverlay(Scene scene)
    {
        var root = scene.CreateObject("PauseCanvas");
        root.AddComponent<Canvas>().SortOrder = PauseSortOrder;
        root.AddComponent<RectTransform>();
        var pause = root.AddComponent<PauseController>();
        pause.dontDestroyOverload = true;

        var overlay = scene.CreateObject("PauseOverlay", root.Transform);
        overlay.AddComponent<RectTransform>().StretchToParent();

        // The dimmer takes the pointer so nothing under the overlay reacts while paused.
        overlay.AddComponent<Image>().Color = new Color(0.03f, 0.08f, 0.16f, 0.72f);

        var title = Rect(scene, "Title", overlay.Transform, new Vector2(0f, 330f), new Vector2(800f, 180f));
        Label(title, "Paused", 120f, Color.White, 6f);
        pause.resumeButton = MakeButton(scene, "ResumeButton", overlay.Transform, new Vector2(0f, 40f), new Vector2(560f, 170f), GameArt.Accent, "Resume", 80f);
        pause.quitButton = MakeButton(scene, "QuitButton", overlay.Transform, new Vector2(0f, -180f), new Vector2(560f, 170f), GameArt.Bad, "Quit", 80f);
        pause.overlay = overlay;
        return pause;
    }

    private static Image TitlePlate(Scene scene, Transform parent, string name, Color color, string text, float fontSize)
    {
        var title = Rect(scene, name, parent, new Vector2(0f, 520f), new Vector2(860f, 240f));
        var plate = title.GameObject.AddComponent<Image>();

        // The screens fade their title in to white (the picture's own colours), so the plate's
        // colour is in its picture, not in its tint.
        plate.Sprite = PlateSprite(name, color, 860, 240);
        plate.Color = Color.White;
        plate.RaycastTarget = false;
        var label = Rect(scene, "Text", title.Transform, Vector2.Zero, new Vector2(860f, 240f));
        Label(label, text, fontSize, Color.White, 8f);
        return plate;
    }

    /// <summary>A rounded plate of <paramref name="color"/> with a darker rim, drawn at its size on the canvas.</summary>
    private static Sprite PlateSprite(string name, Color color, int width, int height)
    {
        string fill = ToHex(color);
        string rim = ToHex(new Color(color.R * 0.6f, color.G * 0.6f, color.B * 0.6f, 1f));
        string markup = string.Format(
            CultureInfo.InvariantCulture,
            "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{0}\" height=\"{1}\" viewBox=\"0 0 {0} {1}\">" +
            "<rect x=\"6\" y=\"6\" width=\"{2}\" height=\"{3}\" rx=\"60\" fill=\"{4}\" stroke=\"{5}\" stroke-width=\"10\"/></svg>",
            width,
            height,
            width - 12,
            height - 12,
            fill,
            rim);
        return new Sprite(name + "Plate", Texture.FromSvgMarkup(name + "Plate", markup, width, height), 1f);
    }

    private static string ToHex(Color c) => string.Format(
        CultureInfo.InvariantCulture,
        "#{0:X2}{1:X2}{2:X2}",
        (int)MathF.Round(c.R * 255f),
        (int)MathF.Round(c.G * 255f),
        (int)MathF.Round(c.B * 255f));

    private static Text LevelBadge(Scene scene, Transform parent, string name, Vector2 position, Color color)
    {
        var badge = Rect(scene, name + "Badge", parent, position, new Vector2(110f, 110f));
        var circle = badge.GameObject.AddComponent<Image>();
        circle.Color = color;
        circle.CornerRadius = 55f;
        circle.RaycastTarget = false;
        var text = Rect(scene, name, badge.Transform, Vector2.Zero, new Vector2(110f, 110f));
        return Label(text, "1", 60f, Color.White, 5f);
    }

    private static Image Dimmer(Scene scene, Transform parent)
    {
        var rect = Rect(scene, "Bg", parent, Vector2.Zero, Vector2.Zero);
        rect.StretchToParent();
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = new Color(0.02f, 0.07f, 0.15f, 0.65f);
        image.RaycastTarget = false;
        return image;
    }

    internal static Button MakeButton(Scene scene, string name, Transform parent, Vector2 position, Vector2 size, Color color, string label, float fontSize)
    {
        var rect = Rect(scene, name, parent, position, size);
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = size.Y * 0.5f;
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var text = Rect(scene, "Label", rect.Transform, Vector2.Zero, size);
        Label(text, label, fontSize, Color.White, 6f);
        return button;
    }

    private static Text Label(RectTransform rect, string value, float size, Color color, float outline)
    {
        var text = rect.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        if (outline > 0f)
        {
            text.OutlineColor = GameArt.Outline;
            text.OutlineWidth = outline;
        }

        return text;
    }

    private static RectTransform Rect(Scene scene, string name, Transform parent, Vector2 position, Vector2 size)
    {
        var rect = scene.CreateObject(name, parent).AddComponent<RectTransform>();
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    private static GameObject Screen(Scene scene, string name, Transform parent)
    {
        var rect = scene.CreateObject(name, parent).AddComponent<RectTransform>();
        rect.StretchToParent();
        rect.GameObject.SetActive(false);
        return rect.GameObject;
    }
}
