/*
 * Checks how the complete screen announces newly unlocked obstacles, and how the table behind it
 * is made. The panel tests put a small table into endScreenData, call Show or Close on a
 * FlowFixture game, and compare positions, scales and active slots after set amounts of game time.
 * The table tests call EndScreenArt directly, with made-up levels and with the game's real ones.
 * The times are tied to the screen's animations, so a change to those needs matching changes here.
 */
using System.Numerics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Storage;
using TubeDive.Engine.UI;
using TubeDive.Game.Content;
using TubeDive.Game.Content.Levels;
using TubeDive.Game.Flow;
using TubeDive.Game.Services;
using TubeDive.Game.Tests.Support;
using TubeDive.Game.UI;

namespace TubeDive.Game.Tests.UI;

public sealed class NewObstaclePanelTests
{
    /// <summary>
    /// Only the name matters, since tests compare pictures by it; the four bytes are the single
    /// pixel of a 1 by 1 texture.
    /// </summary>
    private static Sprite Picture(string name) => new(name, Texture.FromPixels(name, 1, 1, new byte[4]));

    /// <summary>
    /// With no names given this makes a row that exists but has no pictures, a case of its own in
    /// TablesWithNothingForLevel1.
    /// </summary>
    private static EndScreenData Row(int level, params string[] pictures) =>
        new() { level = level, obstaclesUnlocked = pictures.Select(Picture).ToArray() };

    private static NewObstacleAtEndScreen Table(params EndScreenData[] rows)
    {
        var table = new NewObstacleAtEndScreen();
        table.Data.AddRange(rows);
        return table;
    }

    /// <summary>
    /// Writes the level into a new save directory before the game starts, so the game finds it as
    /// its saved progress. The fixture deletes the directory when disposed.
    /// </summary>
    private static FlowFixture GameAtLevel(int level)
    {
        string dir = GameTestHost.NewDataDirectory();
        new PreferenceStore(dir).SetInt(DBKey.CURRENT_LEVEL, level);
        return new FlowFixture(dataDirectory: dir);
    }

    /// <summary>
    /// Read before Show, this gives the authored place that Close has to restore.
    /// </summary>
    private static Vector3 Home(Transform t) => t.LocalPosition;

    /// <summary>
    /// The sizes come from the 800 by 600 grid with gaps of 20. One picture gets 800 - 20 = 780 of
    /// width and two get 390 each, both at full height; with three or four there are two rows of
    /// (600 - 20) / 2 = 290.
    /// </summary>
    [Theory]
    [InlineData(1, 780f, 600f, 1)]
    [InlineData(2, 390f, 600f, 1)]
    [InlineData(3, 390f, 290f, 2)]
    [InlineData(4, 390f, 290f, 2)]
    public void A_level_with_new_obstacles_shows_its_pictures_in_a_grid_sized_for_their_number(int n, float cellWidth, float cellHeight, int rows)
    {
        using var game = new FlowFixture();
        var complete = game.Complete;
        var names = Enumerable.Range(0, n).Select(i => "obstacle" + i).ToArray();
        complete.endScreenData = Table(Row(1, names));

        complete.Show();
        game.Seconds(0.45f);
        // The panel comes in late: nothing at 0.45 s, but pictures and sound by 0.75 s. A change
        // to that delay has to keep it between these two times.
        Assert.Equal(0, game.Plays(SoundName.Sound_UnlockObstacle));
        Assert.False(complete.newObstacleText!.GameObject.ActiveSelf);
        game.Seconds(0.3f);

        Assert.Equal(1, game.Plays(SoundName.Sound_UnlockObstacle));
        Assert.Equal(new Vector2(cellWidth, cellHeight), complete.layoutGroup!.CellSize);
        var shown = complete.contentList.Where(slot => slot.Transform.Parent!.GameObject.ActiveSelf).ToArray();
        Assert.Equal(names, shown.Select(slot => slot.Sprite!.Name));
        // Being active is not enough: the pictures must fill the first n slots without a gap and
        // in the table's order.
        Assert.True(complete.contentList.Take(n).SequenceEqual(shown));

        // The grid lays the cells out side by side, then in a second row.
        var cells = shown.Select(slot => slot.Transform.Parent!.GameObject.GetComponent<RectTransform>()!).ToArray();
        Assert.All(cells, cell => Assert.Equal(new Vector2(cellWidth, cellHeight), cell.SizeDelta));
        // Cells in one row share a y, so the number of different y values is the number of rows.
        Assert.Equal(rows, cells.Select(cell => cell.AnchoredPosition.Y).Distinct().Count());

        game.Seconds(1.5f);
        Assert.Equal(CompleteScreenController.TitleYWithObstacles, complete.winTitleImages[0].Transform.LocalPosition.Y, 3);
        Assert.Equal(CompleteScreenController.NextButtonYWithObstacles, complete.nextButton!.LocalPosition.Y, 3);
        Assert.True(complete.newObstacleText.GameObject.ActiveSelf);
        Assert.Equal(Vector3.One, complete.newObstacleText.LocalScale);
        Assert.All(shown, slot => Assert.Equal((Color.White, Vector3.One), (slot.Color, slot.Transform.Parent!.LocalScale)));
    }

    [Fact]
    public void Close_puts_the_moved_title_and_button_back_and_hides_the_panel_for_the_next_win()
    {
        using var game = new FlowFixture();
        var complete = game.Complete;
        var title = complete.winTitleImages[0].Transform;
        var button = complete.nextButton!;
        var (titleHome, buttonHome) = (Home(title), Home(button));
        complete.endScreenData = Table(Row(1, "a", "b", "c"));
        complete.Show();
        game.Seconds(2f);
        Assert.NotEqual(titleHome, title.LocalPosition);

        complete.Close();
        game.Seconds(0.3f);
        // Caught half-way, 0.3 s into the close: the grid is already shrinking, while the screen
        // is switched off only by 0.7 s.
        Assert.True(complete.layoutGroup!.Transform.LocalScale.X < 0.9f);
        game.Seconds(0.4f);

        Assert.False(complete.GameObject.ActiveSelf);
        Assert.False(complete.newObstacleText!.GameObject.ActiveSelf);
        Assert.Equal((titleHome, buttonHome, Vector3.One), (title.LocalPosition, button.LocalPosition, complete.layoutGroup.Transform.LocalScale));

        // The next level has no new obstacle: a plain win screen, all in its authored place.
        complete.endScreenData = Table();
        complete.Show();
        game.Seconds(2f);
        Assert.Equal((titleHome, buttonHome), (title.LocalPosition, button.LocalPosition));
        Assert.All(complete.contentList, slot => Assert.False(slot.Transform.Parent!.GameObject.ActiveSelf));
        Assert.False(complete.newObstacleText.GameObject.ActiveSelf);
    }

    [Fact]
    public void Opening_again_while_a_close_is_still_under_way_keeps_the_authored_places()
    {
        using var game = new FlowFixture();
        var complete = game.Complete;
        var title = complete.winTitleImages[0].Transform;
        var button = complete.nextButton!;
        var (titleHome, buttonHome) = (Home(title), Home(button));
        complete.endScreenData = Table(Row(1, "a"));
        complete.Show();
        game.Seconds(2f);

        complete.Close();
        game.Seconds(0.3f);
        // Only 0.3 s into the close the title and button may still be away from home. If Show took
        // their current places as the authored ones, the final check would fail.
        complete.Show();
        game.Seconds(2f);
        Assert.Equal(CompleteScreenController.TitleYWithObstacles, title.LocalPosition.Y, 3);
        complete.Close();
        game.Seconds(1f);

        Assert.Equal((titleHome, buttonHome), (title.LocalPosition, button.LocalPosition));
    }

    public static TheoryData<NewObstacleAtEndScreen?> TablesWithNothingForLevel1() => new()
    {
        null,
        Table(),
        Table(Row(2, "a")),
        Table(Row(1), Row(1, "a")),
    };

    [Theory]
    [MemberData(nameof(TablesWithNothingForLevel1))]
    public void Without_pictures_for_the_level_the_plain_win_screen_shows(NewObstacleAtEndScreen? table)
    {
        using var game = new FlowFixture();
        var complete = game.Complete;
        var titleHome = Home(complete.winTitleImages[0].Transform);
        var buttonHome = Home(complete.nextButton!);
        complete.endScreenData = table;

        complete.Show();
        game.Seconds(2f);

        Assert.Equal(0, game.Plays(SoundName.Sound_UnlockObstacle));
        Assert.Equal((titleHome, buttonHome), (complete.winTitleImages[0].Transform.LocalPosition, complete.nextButton!.LocalPosition));
        Assert.False(complete.newObstacleText!.GameObject.ActiveSelf);
        Assert.All(complete.contentList, slot => Assert.False(slot.Transform.Parent!.GameObject.ActiveSelf));
        // The next button must still have grown to full size, since the player needs it with or
        // without the panel.
        Assert.Equal(Vector3.One, complete.nextButton.LocalScale);
    }

    [Fact]
    public void The_win_of_level_5_shows_the_first_row_for_level_5_before_the_counter_moves_on()
    {
        using var game = GameAtLevel(5);
        // The level 6 row comes first and a second level 5 row last, so taking the first row of
        // the table, or the last match, would show the wrong pictures.
        game.Complete.endScreenData = Table(Row(6, "six"), Row(5, "five"), Row(5, "later", "row"));
        // Plays level scene 2 while the saved level is 5, which proves that the row is chosen by
        // the saved level and not by the scene.
        game.StartRun(2);

        game.Ui.ShowWinPopUp(1.5f);
        game.Seconds(2.5f);
        Assert.Equal(new[] { "five" }, game.Complete.contentList.Where(s => s.Transform.Parent!.GameObject.ActiveSelf).Select(s => s.Sprite!.Name));

        game.Ui.NextLevelButton();
        // The counter moves on as soon as the button is pressed, while the screen is still
        // closing. The table has a row for level 6, so the single sound below shows that it was
        // not announced by mistake.
        Assert.Equal(6, game.Db.CURRENT_LEVEL);
        game.Seconds(0.7f);
        Assert.False(game.Complete.GameObject.ActiveSelf);
        Assert.Equal(1, game.Plays(SoundName.Sound_UnlockObstacle));
    }

    public static TheoryData<string, int[]> LevelObstacles() => new()
    {
        // per level (1 to 7) the kinds it places as bits: 1 road block, 2 spinning pillar, 4 floating
        { "2:road-block 3:spinning-pillar 5:floating-obstacle", new[] { 0, 1, 3, 1, 5, 7, 7 } },
        { "1:road-block,floating-obstacle 4:spinning-pillar", new[] { 5, 0, 4, 2, 0, 7, 0 } },
        { "3:road-block,spinning-pillar,floating-obstacle", new[] { 0, 0, 7, 7, 7, 7, 7 } },
        { string.Empty, new[] { 0, 0, 0, 0, 0, 0, 0 } },
    };

    [Theory]
    [MemberData(nameof(LevelObstacles))]
    public void The_table_lists_each_obstacle_kind_at_the_first_level_that_places_it(string expected, int[] kindsByLevel)
    {
        // Stands in for counting a level's obstacles: it gives 1 or 0 by shifting the level's bits
        // by the kind's number. Level 5 of the first case has 5, binary 101, so kinds 0 and 2 are
        // placed; kind 0 was already listed at level 2, so only the floating obstacle is new.
        var table = EndScreenArt.NewObstacleTable(kindsByLevel.Length, (level, kind) => (kindsByLevel[level - 1] >> (int)kind) & 1);

        string rows = string.Join(" ", table.Data.Select(row => row.level + ":" + string.Join(",", row.obstaclesUnlocked.Select(p => p.Name))));
        Assert.Equal(expected, rows);
        Assert.All(table.Data, row => Assert.InRange(row.obstaclesUnlocked.Length, 1, CompleteScreenController.SlotCount));
    }

    [Fact]
    public void The_games_levels_give_a_table_with_every_placed_kind_once_at_rising_levels()
    {
        var levels = LevelLibrary.Load();
        // Works out the expected kinds straight from the level layouts. A level without a layout
        // gives null, and null > 0 is false, so it adds none.
        var placed = Enum.GetValues<ObstacleKind>()
            .Where(kind => Enumerable.Range(1, GameConfig.LEVEL_SCENE_COUNT).Any(n => levels[n].Layout?.CountObstacles(kind) > 0))
            .Select(kind => EndScreenArt.Picture(kind).Name);

        var table = EndScreenArt.NewObstacleTable(levels);

        // Both sides are sorted, so only the contents count: a kind that is missing or listed
        // twice makes the sequences differ.
        Assert.Equal(placed.Order(), table.Data.SelectMany(row => row.obstaclesUnlocked).Select(p => p.Name).Order());
        // A list that equals its own sorted copy is already in order.
        Assert.Equal(table.Data.Select(row => row.level).Order(), table.Data.Select(row => row.level));
        Assert.All(table.Data, row => Assert.InRange(row.obstaclesUnlocked.Length, 1, CompleteScreenController.SlotCount));
    }

    [Theory]
    [InlineData(ObstacleKind.RoadBlock)]
    [InlineData(ObstacleKind.SpinningPillar)]
    [InlineData(ObstacleKind.FloatingObstacle)]
    public void Every_obstacle_kind_has_a_picture_file_of_its_own(ObstacleKind kind)
    {
        var texture = EndScreenArt.Picture(kind).Texture;

        string file = Path.Combine(ContentPaths.Root, texture.Path!);
        Assert.True(File.Exists(file), file);
        Assert.Equal("svg", System.Xml.Linq.XDocument.Load(file).Root!.Name.LocalName);
        // The count includes the kind itself, so exactly 1 means that no other kind uses the same
        // file.
        Assert.Equal(1, Enum.GetValues<ObstacleKind>().Count(k => EndScreenArt.Picture(k).Texture.Path == texture.Path));
    }
}
