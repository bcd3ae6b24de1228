/*
 * Builds the settings panel, the confirm dialog and the gear button as object trees in code,
 * leaving what the controls do to the controllers. BuildPanel and BuildDialog each make a root
 * with a canvas and a controller, hang the visible parts on a child, and store the buttons, texts
 * and images in the controller's fields. The row helpers put a label and its control at a given
 * height and hand back the control for that wiring. A gear button keeps no reference to the panel;
 * it looks up the controller's instance when clicked.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.UI;
using TubeDive.Game.UI;

namespace TubeDive.Game.Content;

/// <summary>
/// The settings panel and the yes/no dialog, each on a canvas of its own kept across scenes:
/// the panel above the pause overlay, the dialog above the panel, both below the fade cover.
/// A deep-blue rounded card with a row per setting (label on the left, its control on the
/// right), big rounded buttons and thick outlined text, as on the game's other screens.
/// </summary>
public static class SettingsPanelBuilder
{
    /// <summary>
    /// Also handed to MarkMain for the Done button, so the canvas and its main button carry the
    /// same order.
    /// </summary>
    public const int PanelSortOrder = GameUiBuilder.PauseSortOrder + 50;

    /// <summary>
    /// 30 above PanelSortOrder, which lets the dialog open over the panel; keep it the larger of
    /// the two.
    /// </summary>
    public const int DialogSortOrder = GameUiBuilder.PauseSortOrder + 80;

    /// <summary>
    /// Left edge of the row labels. RowLabel adds half of its 460 width, so a label is centred at
    /// -190 and runs from -420 to 40, starting 80 inside the edge of the 1000-wide card.
    /// </summary>
    private const float RowLeft = -420f;
    private const float ControlX = 250f;
    private static readonly Vector2 ToggleSize = new(300f, 118f);
    private static readonly Color CardColor = new(0.06f, 0.16f, 0.3f, 1f);
    /// <summary>
    /// MakeGear runs on the first read of Gear, and every later gear button shares that sprite.
    /// </summary>
    private static readonly Lazy<Sprite> GearSprite = new(MakeGear);

    /// <summary>The gear picture of the button that opens the panel.</summary>
    public static Sprite Gear => GearSprite.Value;

    /// <summary>
    /// Makes a new canvas and controller on each call and returns the controller with its controls
    /// filled in. The setting rows step down by 140 from 540 to 120, and the key rows follow from
    /// -30.
    /// </summary>
    public static SettingsPanelController BuildPanel(Scene scene)
    {
        var root = scene.CreateObject("SettingsCanvas");
        root.AddComponent<Canvas>().SortOrder = PanelSortOrder;
        root.AddComponent<RectTransform>();
        var settings = root.AddComponent<SettingsPanelController>();
        settings.dontDestroyOverload = true;

        var panel = scene.CreateObject("SettingsPanel", root.Transform);
        panel.AddComponent<RectTransform>().StretchToParent();

        // The dimmer takes the pointer so nothing under the panel reacts while it is open.
        panel.AddComponent<Image>().Color = new Color(0.02f, 0.06f, 0.13f, 0.7f);
        var card = UiWidgets.Rect(scene, "Card", panel.Transform, new Vector2(0f, -20f), new Vector2(1000f, 1700f));
        var cardImage = card.GameObject.AddComponent<Image>();
        cardImage.Color = CardColor;
        cardImage.CornerRadius = 70f;

        var title = UiWidgets.Rect(scene, "Title", panel.Transform, new Vector2(0f, 720f), new Vector2(900f, 160f));
        UiWidgets.Label(title, "Settings", 110f, Color.White, 6f);

        (settings.soundButton, settings.soundText) = ToggleRow(scene, panel.Transform, "Sound", 540f);
        BuildVolumeRow(scene, panel.Transform, settings, 400f);
        (settings.vibrationButton, settings.vibrationText) = ToggleRow(scene, panel.Transform, "Vibration", 260f);
        (settings.fullscreenButton, settings.fullscreenText) = ToggleRow(scene, panel.Transform, "Full screen", 120f);
        // The position in this list is the index into keyButtons and keyTexts: 0 steers left, 1
        // steers right, 2 pauses. Both must already have room for each entry, because the loop
        // assigns elements and does not create the collections. The rows land at -30, -170 and
        // -310.
        string[] keyLabels = ["Steer left", "Steer right", "Pause"];
        for (int i = 0; i < keyLabels.Length; i++)
        {
            (settings.keyButtons[i], settings.keyTexts[i]) = KeyRow(scene, panel.Transform, keyLabels[i], -30f - (i * 140f));
        }

        var message = UiWidgets.Rect(scene, "Message", panel.Transform, new Vector2(0f, -420f), new Vector2(900f, 80f));
        settings.messageText = UiWidgets.Label(message, string.Empty, 54f, GameArt.Bad, 4f);

        settings.resetButton = UiWidgets.RoundButton(scene, "ResetButton", panel.Transform, new Vector2(0f, -560f), new Vector2(620f, 140f), GameArt.Bad, "Reset progress", 64f);
        settings.doneButton = UiWidgets.RoundButton(scene, "DoneButton", panel.Transform, new Vector2(0f, -740f), new Vector2(560f, 160f), GameArt.Accent, "Done", 80f);
        MarkMain(settings.doneButton, PanelSortOrder);
        // The controller gets the child, not the root it sits on, so the visible part can be
        // switched off without switching off the controller's own object.
        settings.panel = panel;
        return settings;
    }

    /// <summary>
    /// Same shape as BuildPanel: controller on the root, visible parts under a child. The question
    /// starts empty, so its text has to be set before the dialog is shown.
    /// </summary>
    public static ConfirmDialog BuildDialog(Scene scene)
    {
        var root = scene.CreateObject("DialogCanvas");
        root.AddComponent<Canvas>().SortOrder = DialogSortOrder;
        root.AddComponent<RectTransform>();
        var dialog = root.AddComponent<ConfirmDialog>();
        dialog.dontDestroyOverload = true;

        var panel = scene.CreateObject("DialogPanel", root.Transform);
        panel.AddComponent<RectTransform>().StretchToParent();
        panel.AddComponent<Image>().Color = new Color(0.02f, 0.06f, 0.13f, 0.6f);

        // An accent rim sets the question apart from the panel it opens over.
        var rim = UiWidgets.Rect(scene, "Rim", panel.Transform, Vector2.Zero, new Vector2(964f, 644f));
        var rimImage = rim.GameObject.AddComponent<Image>();
        rimImage.Color = GameArt.Accent;
        // The rim is 24 larger than the card each way, so 12 show on every side. Its radius is the
        // card's 70 plus those 12, which keeps the band equally wide round the corners.
        rimImage.CornerRadius = 82f;
        rimImage.RaycastTarget = false;
        var card = UiWidgets.Rect(scene, "Card", panel.Transform, new Vector2(0f, 0f), new Vector2(940f, 620f));
        var cardImage = card.GameObject.AddComponent<Image>();
        cardImage.Color = CardColor;
        cardImage.CornerRadius = 70f;

        var question = UiWidgets.Rect(scene, "Question", panel.Transform, new Vector2(0f, 130f), new Vector2(880f, 200f));
        dialog.question = UiWidgets.Label(question, string.Empty, 84f, Color.White, 6f);
        dialog.yesButton = UiWidgets.RoundButton(scene, "YesButton", panel.Transform, new Vector2(-210f, -140f), new Vector2(360f, 160f), GameArt.Accent, "Yes", 80f);
        dialog.noButton = UiWidgets.RoundButton(scene, "NoButton", panel.Transform, new Vector2(210f, -140f), new Vector2(360f, 160f), GameArt.Bad, "No", 80f);
        // The pad's South button therefore answers Yes while the dialog is shown.
        MarkMain(dialog.yesButton, DialogSortOrder);
        dialog.panel = panel;
        return dialog;
    }

    /// <summary>The round gear button in the top corner of <paramref name="parent"/> that opens the panel.</summary>
    public static Button GearButton(Scene scene, Transform parent)
    {
        var rect = UiWidgets.Rect(scene, "SettingsButton", parent, new Vector2(410f, 830f), new Vector2(170f, 170f));
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = GameArt.Accent;
        // Half of the 170 side, which turns the square into a circle.
        image.CornerRadius = 85f;
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var gear = UiWidgets.Rect(scene, "Gear", rect.Transform, Vector2.Zero, new Vector2(120f, 120f));
        var gearImage = gear.GameObject.AddComponent<Image>();
        gearImage.Sprite = Gear;
        // The picture lies over the button, so it must let the pointer through to the button's own
        // image.
        gearImage.RaycastTarget = false;
        button.OnClick.AddListener(OpenPanel);
        return button;
    }

    /// <summary>Makes <paramref name="button"/> the one the pad's South button presses while it is shown on a canvas of <paramref name="order"/>.</summary>
    public static MainButton MarkMain(Button button, int order)
    {
        // The order is taken from the caller and not read from the canvas, so it has to match the
        // canvas the button really sits on.
        var main = button.GameObject.AddComponent<MainButton>();
        main.button = button;
        main.order = order;
        return main;
    }

    private static void OpenPanel()
    {
        // Looked up at click time, so a gear button may be built before the panel; with no panel
        // the click does nothing.
        if (SettingsPanelController.HasInstance)
        {
            SettingsPanelController.Instance!.Open();
        }
    }

    private static void RowLabel(Scene scene, Transform parent, string text, float y)
    {
        var label = UiWidgets.Rect(scene, text + "Label", parent, new Vector2(RowLeft + 230f, y), new Vector2(460f, 120f));
        UiWidgets.Label(label, text, 66f, Color.White, 5f).Alignment = UiAlignment.Left;
    }

    /// <summary>
    /// Returns the button with the caption found among its children, so the controller can rewrite
    /// "ON". This relies on RoundButton putting a Text under the button. The label also names the
    /// objects, as in "SoundToggle".
    /// </summary>
    private static (Button, Text) ToggleRow(Scene scene, Transform parent, string label, float y)
    {
        RowLabel(scene, parent, label, y);
        var button = UiWidgets.RoundButton(scene, label + "Toggle", parent, new Vector2(ControlX, y), ToggleSize, GameArt.Accent, "ON", 64f);
        return (button, button.GameObject.GetComponentInChildren<Text>()!);
    }

    /// <summary>
    /// Like ToggleRow, but wider to fit key names and moved 30 left, so it ends at 430, inside the
    /// card's edge at 500. The caption starts empty.
    /// </summary>
    private static (Button, Text) KeyRow(Scene scene, Transform parent, string label, float y)
    {
        RowLabel(scene, parent, label, y);
        var button = UiWidgets.RoundButton(scene, label + "Key", parent, new Vector2(ControlX - 30f, y), new Vector2(420f, 118f), GameArt.Good, string.Empty, 54f);
        return (button, button.GameObject.GetComponentInChildren<Text>()!);
    }

    /// <summary>
    /// Fills the settings fields directly, as the row has four parts to wire. The minus button ends
    /// at 75, the bar runs from 95 to 325 and the plus button starts at 345, leaving 20 on both
    /// sides.
    /// </summary>
    private static void BuildVolumeRow(Scene scene, Transform parent, SettingsPanelController settings, float y)
    {
        RowLabel(scene, parent, "Volume", y);
        settings.volumeDownButton = UiWidgets.RoundButton(scene, "VolumeDown", parent, new Vector2(20f, y), new Vector2(110f, 110f), GameArt.Accent, "-", 80f);
        settings.volumeUpButton = UiWidgets.RoundButton(scene, "VolumeUp", parent, new Vector2(400f, y), new Vector2(110f, 110f), GameArt.Accent, "+", 80f);
        var bar = UiWidgets.Rect(scene, "VolumeBar", parent, new Vector2(210f, y), new Vector2(230f, 90f));
        var back = bar.GameObject.AddComponent<Image>();
        back.Color = GameArt.BarBack;
        back.CornerRadius = 45f;
        back.RaycastTarget = false;
        // 10 smaller than the bar each way, so a 5-wide border of the back shows when full; the
        // radii of 45 and 40 are half the heights, giving round ends.
        var fill = UiWidgets.Rect(scene, "Fill", bar.Transform, Vector2.Zero, new Vector2(220f, 80f));
        settings.volumeFill = fill.GameObject.AddComponent<Image>();
        settings.volumeFill.Color = GameArt.Good;
        settings.volumeFill.CornerRadius = 40f;
        settings.volumeFill.RaycastTarget = false;
        // A child of the bar and not of the fill, so resizing the fill does not move or stretch
        // the text.
        var value = UiWidgets.Rect(scene, "VolumeValue", bar.Transform, Vector2.Zero, new Vector2(230f, 90f));
        settings.volumeText = UiWidgets.Label(value, "100%", 56f, Color.White, 5f);
    }

    /// <summary>A white gear with eight teeth and a hole, outlined in the game's outline colour.</summary>
    private static Sprite MakeGear()
    {
        const int size = 128;
        var points = new StringBuilder();
        for (int tooth = 0; tooth < 8; tooth++)
        {
            // Teeth stand 45 degrees apart. Each adds four points in rising angle, base, tip, tip,
            // base, so the outline never crosses itself. The tips at 60 plus half the stroke, 2.5,
            // reach 62.5 and stay inside the half size of 64.
            float centre = tooth * MathF.PI / 4f;
            AddPoint(points, centre - 0.36f, 44f);
            AddPoint(points, centre - 0.2f, 60f);
            AddPoint(points, centre + 0.2f, 60f);
            AddPoint(points, centre + 0.36f, 44f);
        }

        // The hole is a painted disc, not a cut-out. Its centre, like the one in AddPoint, is
        // written as 64, so a change of size must change both.
        string markup = string.Format(
            CultureInfo.InvariantCulture,
            "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{0}\" height=\"{0}\" viewBox=\"0 0 {0} {0}\">" +
            "<polygon points=\"{1}\" fill=\"#FFFFFF\" stroke=\"#0B3B5E\" stroke-width=\"5\" stroke-linejoin=\"round\"/>" +
            "<circle cx=\"64\" cy=\"64\" r=\"18\" fill=\"#FFB300\" stroke=\"#0B3B5E\" stroke-width=\"5\"/></svg>",
            size,
            points.ToString().TrimEnd());
        return new Sprite("settings-gear", Texture.FromSvgMarkup("settings-gear", markup, size, size), 1f);
    }

    /// <summary>
    /// Appends "x,y " around the centre: angle -0.36 at radius 44 gives "105.2,48.5 ". The
    /// invariant culture matters because a decimal comma would be read as a separator between
    /// coordinates.
    /// </summary>
    private static void AddPoint(StringBuilder points, float angle, float radius) =>
        points.Append(string.Format(CultureInfo.InvariantCulture, "{0:0.#},{1:0.#} ", 64f + (radius * MathF.Cos(angle)), 64f + (radius * MathF.Sin(angle))));
}
