/*
 * Checks the complete screen's layout and the fail screen's retry in the real game. The layout
 * test swaps in its own picture data, opens the screen and compares screen rectangles once it has
 * had time to settle. The retry test seeds a data folder before the game starts, loses, restarts
 * and loses again, then reads the store afresh to see what was saved.
 */
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Storage;
using TubeDive.Engine.UI;
using TubeDive.Game.Content;
using TubeDive.Game.Flow;
using TubeDive.Game.Tests.Support;
using TubeDive.Game.UI;

namespace TubeDive.Game.Tests.UI;

public sealed class ScreenLayoutAndRetryTests
{
    /// <summary>
    /// Strict comparisons let rectangles share an edge: one ending at 100 and one starting at 100
    /// do not overlap.
    /// </summary>
    private static bool Overlap(RectangleF a, RectangleF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void The_games_complete_screen_fits_its_pictures_between_the_moved_title_and_button(int n)
    {
        using var game = new GameTestHost(GameScenes.CreateBuildList());
        game.Host.RunUntil(() => GameManager.Instance?.UiController != null, 3f);
        var complete = GameManager.Instance!.UiController!.completeScreenController!;
        // One row for level 1 with n copies of the same picture puts the count under the test's
        // control; it has to be in place before Show.
        var row = new EndScreenData { level = 1, obstaclesUnlocked = new Sprite[n] };
        Array.Fill(row.obstaclesUnlocked, EndScreenArt.Picture(Game.Content.Levels.ObstacleKind.RoadBlock));
        complete.endScreenData = new NewObstacleAtEndScreen { Data = { row } };

        complete.Show();
        game.Host.RunSeconds(2f);

        var screen = new RectangleF(0f, 0f, game.Backend.ScreenWidth, game.Backend.ScreenHeight);
        var title = complete.winTitleImages[0].RectTransform.ScreenRect;
        var button = complete.nextButton!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        var heading = complete.newObstacleText!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        var cells = complete.contentList.Take(n).Select(slot => slot.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.ScreenRect).ToList();
        Assert.All(cells, cell => Assert.True(cell.Width > 300f && cell.Height > 300f, cell.ToString()));
        var all = cells.Append(title).Append(button).Append(heading).ToList();
        Assert.All(all, r => Assert.True(r.X >= screen.X && r.XMax <= screen.XMax && r.Y >= screen.Y && r.YMax <= screen.YMax, r.ToString()));
        for (int i = 0; i < all.Count; i++)
        {
            // Starting at i + 1 compares each pair once: four cells with title, button and heading
            // make 7 rectangles and 21 pairs.
            for (int j = i + 1; j < all.Count; j++)
            {
                Assert.False(Overlap(all[i], all[j]), $"{all[i]} overlaps {all[j]}");
            }
        }
    }

    [Fact]
    public void Try_again_replays_the_same_scene_with_the_same_level_numbers_and_order()
    {
        string dir = GameTestHost.NewDataDirectory();
        // Written before the fixture is built on the same folder, so the game starts with 4
        // already saved.
        new PreferenceStore(dir).SetInt(DBKey.CURRENT_LEVEL, 4);
        using var game = new FlowFixture(dataDirectory: dir);
        // Kept as text, so a change in the order of the levels shows as well as a change in their
        // content.
        string order = PlainJson.Serialize(game.Db.LEVEL_DATA);
        game.StartRun(3);
        game.Ui.ShowFailPopUp(0f);
        game.Seconds(1.2f);

        game.Fail.RestartLevel();
        Assert.True(game.Host.RunUntil(() => game.Main.IsOpen, 3f));
        Assert.Equal(SceneNames.MapLevel(3), game.Host.SceneManager.ActiveScene.Name);
        game.Seconds(1f);
        game.Ui.PlayButton();
        game.Seconds(1f);

        // The HUD's numbers follow the saved level 4, while the scene replayed is number 3.
        Assert.Equal(("4", "5"), (game.Hud.currentLevel!.Value, game.Hud.nextLevel!.Value));
        Assert.Equal(4, game.ReopenStore().GetInt(DBKey.CURRENT_LEVEL));
        Assert.Equal(order, game.ReopenStore().GetString(DBKey.LEVEL_DATA));

        // A second loss is reported for the same level, once.
        game.Hud.OnSwipeTouch();
        game.Ui.ShowFailPopUp(0f);
        game.Seconds(0.1f);
        var reports = game.LevelReports();
        // One report for each loss; a loss reported twice would make three.
        Assert.Equal(2, reports.Count);
        Assert.Equal(reports[0]["LEVEL_UP"], reports[1]["LEVEL_UP"]);
    }
}
