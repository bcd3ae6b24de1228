using System.Numerics;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.UI;
using TubeDive.Game.UI;

namespace TubeDive.Game.Content;

/// <summary>
/// The screens that end a level, each over a dimmer: the complete screen with its title, its
/// new-obstacle panel and Next, and the fail screen with its title and Try Again.
/// </summary>
internal static class EndScreensBuilder
{
    /// <summary>The complete screen; <paramref name="newObstacles"/> says which obstacles it introduces after which level.</summary>
    public static CompleteScreenController BuildComplete(Scene scene, Transform parent, UIController ui, NewObstacleAtEndScreen newObstacles)
    {
        var go = UiWidgets.Screen(scene, "CompleteScreen", parent);
        var complete = go.AddComponent<CompleteScreenController>();
        complete.bg = UiWidgets.Dimmer(scene, go.Transform);

        complete.winTitleImages = new[] { UiWidgets.TitlePlate(scene, go.Transform, "WinTitle", GameArt.Good, "LEVEL COMPLETE!", 96f) };

        // The new-obstacle panel, between the title and the button once they have moved apart.
        complete.endScreenData = newObstacles;
        var heading = UiWidgets.Rect(scene, "NewObstacleText", go.Transform, new Vector2(0f, 470f), new Vector2(960f, 120f));
        UiWidgets.Label(heading, "NEW OBSTACLE!", 84f, GameArt.Accent, 8f);
        heading.GameObject.SetActive(false);
        complete.newObstacleText = heading.Transform;

        var grid = UiWidgets.Rect(scene, "ObstacleGrid", go.Transform, new Vector2(0f, -20f), new Vector2(840f, 760f));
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

        var next = UiWidgets.RoundButton(scene, "NextButton", go.Transform, new Vector2(0f, -560f), new Vector2(620f, 200f), GameArt.Accent, "NEXT", 96f);
        next.OnClick.AddListener(ui.NextLevelButton);
        SettingsPanelBuilder.MarkMain(next, GameUiBuilder.ScreensSortOrder);
        complete.nextButton = next.Transform;
        return complete;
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
