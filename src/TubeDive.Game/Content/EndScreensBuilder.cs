using System.Numerics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.UI;
using TubeDive.Game.UI;

namespace TubeDive.Game.Content;

/// <summary>
/// The screens that end a level, each over a dimmer: the complete screen with its title, its
/// new-obstacle panel, Next and the run's summary, and the fail screen with its title and Try Again.
/// </summary>
internal static class EndScreensBuilder
{
    /// <summary>The complete screen; <paramref name="newObstacles"/> says which obstacles it introduces after which level.</summary>
    public static CompleteScreenController BuildComplete(Scene scene, Transform parent, UIController ui, NewObstacleAtEndScreen newObstacles)
    {
        var go = UiWidgets.Screen(scene, "CompleteScreen", parent);
        var complete = go.AddComponent<CompleteScreenController>();
        complete.bg = UiWidgets.Dimmer(scene, go.Transform);

        // Everything over the dimmer sits on one panel, which closes as a whole.
        var panel = UiWidgets.Rect(scene, "Panel", go.Transform, Vector2.Zero, Vector2.Zero);
        panel.StretchToParent();
        complete.panel = panel.GameObject.AddComponent<CanvasGroup>();
        var root = panel.Transform;

        complete.winTitleImages = new[] { UiWidgets.TitlePlate(scene, root, "WinTitle", GameArt.Good, "LEVEL COMPLETE!", 96f) };

        // The new-obstacle panel, between the title and the button once they have moved apart.
        complete.endScreenData = newObstacles;
        var heading = UiWidgets.Rect(scene, "NewObstacleText", root, new Vector2(0f, 470f), new Vector2(960f, 120f));
        UiWidgets.Label(heading, "NEW OBSTACLE!", 84f, GameArt.Accent, 8f);
        heading.GameObject.SetActive(false);
        complete.newObstacleText = heading.Transform;

        var grid = UiWidgets.Rect(scene, "ObstacleGrid", root, new Vector2(0f, -20f), new Vector2(840f, 760f));
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.Spacing = new Vector2(20f, 20f);
        layout.ChildAlignment = UiAlignment.Center;
        complete.layoutGroup = layout;
        complete.contentList = new Image[CompleteScreenController.SlotCount];
        for (int i = 0; i < complete.contentList.Length; i++)
        {
            var cell = UiWidgets.Rect(scene, "Cell" + i, grid.Transform, Vector2.Zero, new Vector2(410f, 370f));
            var card = cell.GameObject.AddComponent<Image>();
            card.Color = GameArt.Panel;
            card.CornerRadius = 40f;
            card.RaycastTarget = false;
            var picture = UiWidgets.Rect(scene, "Picture", cell.Transform, Vector2.Zero, Vector2.Zero);
            picture.StretchToParent();
            picture.SizeDelta = new Vector2(-48f, -48f);
            var image = picture.GameObject.AddComponent<Image>();
            image.PreserveAspect = true;
            image.RaycastTarget = false;
            complete.contentList[i] = image;
            cell.GameObject.SetActive(false);
        }

        var next = UiWidgets.RoundButton(scene, "NextButton", root, new Vector2(0f, -560f), new Vector2(620f, 200f), GameArt.Accent, "NEXT", 96f);
        next.OnClick.AddListener(ui.NextLevelButton);
        SettingsPanelBuilder.MarkMain(next, GameUiBuilder.ScreensSortOrder);
        complete.nextButton = next.Transform;
        complete.runSummary = BuildRunSummary(scene, root);
        return complete;
    }

    /// <summary>The number of creature pictures the summary's row has room for.</summary>
    public const int SummaryPictureSlots = 9;

    /// <summary>
    /// The run's summary in the strip under Next (which may sit as low as −670): three numbers
    /// with their captions, and a row of the met creatures' pictures under them.
    /// </summary>
    private static RunSummary BuildRunSummary(Scene scene, Transform parent)
    {
        var rect = UiWidgets.Rect(scene, "RunSummary", parent, new Vector2(0f, -815f), new Vector2(1040f, 250f));
        var summary = rect.GameObject.AddComponent<RunSummary>();
        summary.group = rect.GameObject.AddComponent<CanvasGroup>();
        summary.stackText = Stat(scene, rect.Transform, "Stack", -340f, "STACK");
        summary.depthText = Stat(scene, rect.Transform, "Depth", 0f, "DEPTH");
        summary.creaturesText = Stat(scene, rect.Transform, "Creatures", 340f, "CREATURES");

        const float cell = 96f;
        const float pitch = 110f;
        summary.picturePitch = pitch;
        summary.creaturePictures = new Image[SummaryPictureSlots];
        for (int i = 0; i < SummaryPictureSlots; i++)
        {
            float x = (i - ((SummaryPictureSlots - 1) * 0.5f)) * pitch;
            var holder = UiWidgets.Rect(scene, "Creature" + i, rect.Transform, new Vector2(x, -70f), new Vector2(cell, cell));
            var card = holder.GameObject.AddComponent<Image>();
            card.Color = new Color(0.13f, 0.24f, 0.4f, 0.95f);
            card.CornerRadius = cell * 0.5f;
            card.RaycastTarget = false;
            var picture = UiWidgets.Rect(scene, "Picture", holder.Transform, Vector2.Zero, Vector2.Zero);
            picture.StretchToParent();
            picture.SizeDelta = new Vector2(-14f, -14f);
            var image = picture.GameObject.AddComponent<Image>();
            image.PreserveAspect = true;
            image.RaycastTarget = false;
            summary.creaturePictures[i] = image;
            holder.GameObject.SetActive(false);
        }

        var last = summary.creaturePictures[SummaryPictureSlots - 1].Transform.Parent!;
        var more = UiWidgets.Rect(scene, "More", last, Vector2.Zero, new Vector2(cell, cell));
        summary.moreCreaturesText = UiWidgets.Label(more, string.Empty, 44f, Color.White, 5f);
        return summary;
    }

    /// <summary>One number of the summary with its caption under it.</summary>
    private static Text Stat(Scene scene, Transform parent, string name, float x, string caption)
    {
        var number = UiWidgets.Rect(scene, name + "Number", parent, new Vector2(x, 70f), new Vector2(320f, 90f));
        var text = UiWidgets.Label(number, "0", 76f, Color.White, 7f);
        var label = UiWidgets.Rect(scene, name + "Caption", parent, new Vector2(x, 12f), new Vector2(320f, 50f));
        UiWidgets.Label(label, caption, 36f, GameArt.Accent, 4f);
        return text;
    }

    /// <summary>The fail screen, whose button restarts the level.</summary>
    public static FailScreenController BuildFail(Scene scene, Transform parent)
    {
        var go = UiWidgets.Screen(scene, "FailScreen", parent);
        var fail = go.AddComponent<FailScreenController>();
        fail.bg = UiWidgets.Dimmer(scene, go.Transform);

        fail.losingTitle = UiWidgets.TitlePlate(scene, go.Transform, "LosingTitle", GameArt.Bad, "OUCH!", 120f);

        var retry = UiWidgets.RoundButton(scene, "TryAgain", go.Transform, new Vector2(0f, -560f), new Vector2(620f, 200f), GameArt.Accent, "TRY AGAIN", 84f);
        retry.OnClick.AddListener(fail.RestartLevel);
        SettingsPanelBuilder.MarkMain(retry, GameUiBuilder.ScreensSortOrder);
        fail.tryAgainButton = retry.Transform;
        return fail;
    }
}
