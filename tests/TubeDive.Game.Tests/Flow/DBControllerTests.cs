/*
 * Checks how saved progress is created, loaded, repaired and written by DBController, using a real
 * preference store in a temporary directory. A test may seed the directory with a PreferenceStore
 * first; StartGame then runs a scene holding just the controller, after which
 * DBController.Instance can be used. Assertions on saved values go through ReopenStore, so they
 * see what was written and not the records held in memory. Tests that start the game twice end the
 * first host before starting the second on the same directory.
 */
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Random;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Storage;
using TubeDive.Game.Content;
using TubeDive.Game.Flow;
using TubeDive.Game.Tests.Support;

namespace TubeDive.Game.Tests.Flow;

public sealed class DBControllerTests : IDisposable
{
    /// <summary>
    /// The exact saved text, so the property names and their order are part of what is checked.
    /// Renaming a field of the record would break these tests and the reading of existing saves.
    /// </summary>
    private const string FirstRunOrder = "{\"levelList\":[1,2,3,4,5,6,7],\"currentLevelId\":0}";

    private static readonly string FirstRunCreatures =
        "{\"isUnlocked\":[" + string.Join(",", Enumerable.Repeat("false", 27)) + "]}";

    /// <summary>
    /// xUnit creates the class anew for each case, so each case starts from its own directory and
    /// not from another case's saves.
    /// </summary>
    private readonly string _dir = GameTestHost.NewDataDirectory();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static SceneBuildList SavesScene() => new(new SceneDefinition("Loading", scene =>
        scene.CreateObject("DBController").AddComponent<DBController>().dontDestroyOverload = true));

    /// <summary>
    /// The step is what brings the controller to life and makes it load its records, so anything to
    /// be found at start must be in the directory before this call.
    /// </summary>
    private GameTestHost StartGame()
    {
        var game = new GameTestHost(SavesScene(), _dir);
        game.Step();
        return game;
    }

    [Fact]
    public void A_fresh_install_stores_the_first_run_defaults_and_loads_them_back()
    {
        using var game = StartGame();
        var db = DBController.Instance!;

        var store = game.ReopenStore();
        Assert.Equal(0, store.GetInt(DBKey.IS_REVIEW));
        Assert.Equal(1, store.GetInt(DBKey.CURRENT_LEVEL));
        Assert.Equal(FirstRunOrder, store.GetString(DBKey.LEVEL_DATA));
        Assert.Equal(FirstRunCreatures, store.GetString(DBKey.EOL2_DATA));

        Assert.False(db.IS_REVIEW);
        Assert.Equal(1, db.CURRENT_LEVEL);
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7 }, db.LEVEL_DATA.levelList);
        // The current number is looked up in the list: index 0 of the first-run order gives level
        // 1.
        Assert.Equal(SceneNames.MapLevel(1), SceneNames.MapLevel(db.LEVEL_DATA.CurrentLevelNumber));
        Assert.Equal(27, db.EOL2_DATA.isUnlocked.Count);
        Assert.DoesNotContain(true, db.EOL2_DATA.isUnlocked);
        Assert.Empty(game.LogCapture.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_partial_store_keeps_what_it_has_and_gains_the_missing_defaults()
    {
        // Only one of the four keys exists before the start, so the other three have to be filled
        // in around it.
        new PreferenceStore(_dir).SetInt(DBKey.CURRENT_LEVEL, 12);

        using var game = StartGame();

        Assert.Equal(12, DBController.Instance!.CURRENT_LEVEL);
        var store = game.ReopenStore();
        Assert.Equal(12, store.GetInt(DBKey.CURRENT_LEVEL));
        Assert.Equal(0, store.GetInt(DBKey.IS_REVIEW));
        Assert.Equal(FirstRunOrder, store.GetString(DBKey.LEVEL_DATA));
        Assert.Equal(FirstRunCreatures, store.GetString(DBKey.EOL2_DATA));
    }

    [Fact]
    public void Every_assignment_is_on_disk_at_once_and_the_next_start_sees_it()
    {
        // The block ends the first game here, so the second start has to get its values from the
        // directory.
        using (var game = StartGame())
        {
            var db = DBController.Instance!;
            db.CURRENT_LEVEL = 5;
            db.IS_REVIEW = true;
            // A record is fetched, changed and assigned back, because the assignment is what saves
            // it. Changing the fetched object alone leaves the store as it was.
            var creatures = db.EOL2_DATA;
            creatures.isUnlocked[3] = true;
            db.EOL2_DATA = creatures;
            var order = db.LEVEL_DATA;
            order.currentLevelId = 4;
            db.LEVEL_DATA = order;

            var store = game.ReopenStore();
            Assert.Equal(5, store.GetInt(DBKey.CURRENT_LEVEL));
            Assert.Equal(1, store.GetInt(DBKey.IS_REVIEW));
            Assert.Equal("{\"levelList\":[1,2,3,4,5,6,7],\"currentLevelId\":4}", store.GetString(DBKey.LEVEL_DATA));
            Assert.Contains("false,false,false,true,false", store.GetString(DBKey.EOL2_DATA));
        }

        using var next = StartGame();
        var again = DBController.Instance!;
        Assert.Equal(5, again.CURRENT_LEVEL);
        Assert.True(again.IS_REVIEW);
        Assert.True(again.EOL2_DATA.isUnlocked[3]);
        // Index 4 in the order 1 to 7 gives level number 5.
        Assert.Equal(5, again.LEVEL_DATA.CurrentLevelNumber);
    }

    /// <summary>
    /// The flag is stored as a number, and just the value 1 counts as true; other non-zero numbers
    /// read as false.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Only_one_reads_as_reviewed(int stored, bool expected)
    {
        new PreferenceStore(_dir).SetInt(DBKey.IS_REVIEW, stored);

        using var game = StartGame();

        Assert.Equal(expected, DBController.Instance!.IS_REVIEW);
    }

    /// <summary>
    /// A bool goes in as the int 1, numbers and text go in under their own kinds, and any other
    /// object here is stored as a JSON string.
    /// </summary>
    [Fact]
    public void Saving_picks_the_store_entry_by_the_values_type()
    {
        using var game = StartGame();
        var db = DBController.Instance!;

        db.Save("A_BOOL", true);
        db.Save("A_FLOAT", 0.25f);
        db.Save("AN_INT", 3);
        db.Save("A_TEXT", "déjà");
        db.Save("A_RECORD", new FakeLevelData(3));

        var store = game.ReopenStore();
        Assert.Equal(PreferenceKind.Int, store.KindOf("A_BOOL"));
        Assert.Equal(1, store.GetInt("A_BOOL"));
        Assert.Equal(0.25f, store.GetFloat("A_FLOAT"));
        Assert.Equal(3, store.GetInt("AN_INT"));
        Assert.Equal("déjà", store.GetString("A_TEXT"));
        Assert.Equal("{\"levelList\":[1,2,3],\"currentLevelId\":0}", store.GetString("A_RECORD"));

        db.Delete("A_TEXT");
        Assert.False(game.ReopenStore().HasKey("A_TEXT"));
    }

    /// <summary>
    /// Each row breaks one rule. A level order must be complete JSON holding each of 1 to 7 once,
    /// with an index from 0 to 6; the creature record needs exactly 27 flags; the level number must
    /// be at least 1. The rows with another kind show that the stored type counts too: a review
    /// flag saved as the float 1 is refused.
    /// </summary>
    public static TheoryData<string, PreferenceKind, string> DamagedRecords => new()
    {
        { DBKey.LEVEL_DATA, PreferenceKind.String, "{\"levelList\":[1,2,3" },
        { DBKey.LEVEL_DATA, PreferenceKind.String, "null" },
        { DBKey.LEVEL_DATA, PreferenceKind.String, "{\"levelList\":[1,2,3,4,5,6],\"currentLevelId\":0}" },
        { DBKey.LEVEL_DATA, PreferenceKind.String, "{\"levelList\":[1,1,2,3,4,5,6],\"currentLevelId\":0}" },
        { DBKey.LEVEL_DATA, PreferenceKind.String, "{\"levelList\":[1,2,3,4,5,6,8],\"currentLevelId\":0}" },
        { DBKey.LEVEL_DATA, PreferenceKind.String, "{\"levelList\":[1,2,3,4,5,6,7],\"currentLevelId\":7}" },
        { DBKey.LEVEL_DATA, PreferenceKind.String, "{\"levelList\":[1,2,3,4,5,6,7],\"currentLevelId\":-1}" },
        { DBKey.LEVEL_DATA, PreferenceKind.Int, "3" },
        { DBKey.EOL2_DATA, PreferenceKind.String, "{\"isUnlocked\":[true,false]}" },
        { DBKey.EOL2_DATA, PreferenceKind.String, "{\"isUnlocked\":null}" },
        { DBKey.EOL2_DATA, PreferenceKind.String, "not json at all" },
        { DBKey.CURRENT_LEVEL, PreferenceKind.String, "twelve" },
        { DBKey.CURRENT_LEVEL, PreferenceKind.Int, "0" },
        { DBKey.CURRENT_LEVEL, PreferenceKind.Int, "-5" },
        { DBKey.IS_REVIEW, PreferenceKind.Float, "1" },
    };

    [Theory]
    [MemberData(nameof(DamagedRecords))]
    public void A_record_that_cannot_be_read_back_is_reset_with_a_warning_and_the_others_are_kept(string key, PreferenceKind kind, string text)
    {
        // The seeds are valid but differ from the defaults, so the assertions can tell a kept
        // value from a reset one. The damaged value is written last, in place of the good one for
        // its key.
        var seed = new PreferenceStore(_dir);
        seed.SetInt(DBKey.CURRENT_LEVEL, 9);
        seed.SetInt(DBKey.IS_REVIEW, 1);
        seed.SetString(DBKey.LEVEL_DATA, "{\"levelList\":[3,1,2,7,6,5,4],\"currentLevelId\":2}");
        var unlocked = Enumerable.Repeat("false", 27).ToArray();
        unlocked[26] = "true";
        seed.SetString(DBKey.EOL2_DATA, "{\"isUnlocked\":[" + string.Join(",", unlocked) + "]}");
        switch (kind)
        {
            case PreferenceKind.Int: seed.SetInt(key, int.Parse(text)); break;
            case PreferenceKind.Float: seed.SetFloat(key, float.Parse(text)); break;
            default: seed.SetString(key, text); break;
        }

        using var game = StartGame();
        var db = DBController.Instance!;

        // Exactly one warning is allowed, so the three good records must load silently.
        var warning = Assert.Single(game.LogCapture.Messages(LogLevel.Warning));
        Assert.StartsWith($"Saved value {key} cannot be read back", warning);
        // For each record the expected value is the default if its key was the damaged one and the
        // seed otherwise. A damaged CURRENT_LEVEL, for example, gives 1 while the order keeps its
        // index 2.
        Assert.Equal(key == DBKey.CURRENT_LEVEL ? 1 : 9, db.CURRENT_LEVEL);
        Assert.Equal(key != DBKey.IS_REVIEW, db.IS_REVIEW);
        Assert.Equal(key == DBKey.LEVEL_DATA ? new[] { 1, 2, 3, 4, 5, 6, 7 } : new[] { 3, 1, 2, 7, 6, 5, 4 }, db.LEVEL_DATA.levelList);
        Assert.Equal(key == DBKey.LEVEL_DATA ? 0 : 2, db.LEVEL_DATA.currentLevelId);
        Assert.Equal(27, db.EOL2_DATA.isUnlocked.Count);
        Assert.Equal(key != DBKey.EOL2_DATA, db.EOL2_DATA.isUnlocked[26]);

        // The repaired value is what the next start reads, without a warning.
        game.Dispose();
        using var next = StartGame();
        Assert.Empty(next.LogCapture.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_foreign_entry_in_the_save_costs_no_progress()
    {
        // A good save with one entry the game never wrote, and no backup to fall back on.
        File.WriteAllText(
            Path.Combine(_dir, PreferenceStore.FileName),
            "{\"int\":{\"IS_REVIEW\":1,\"CURRENT_LEVEL\":13},\"float\":{\"FOO\":\"x\"},\"string\":{"
            + "\"LEVEL_DATA\":\"{\\\"levelList\\\":[3,1,2,7,6,5,4],\\\"currentLevelId\\\":5}\","
            + "\"EOL2_DATA\":\"" + FirstRunCreatures.Replace("\"", "\\\"", StringComparison.Ordinal) + "\"}}");

        using var game = StartGame();
        var db = DBController.Instance!;

        Assert.Equal(13, db.CURRENT_LEVEL);
        Assert.True(db.IS_REVIEW);
        // Index 5 of the order 3, 1, 2, 7, 6, 5, 4 is level 5.
        Assert.Equal(5, db.LEVEL_DATA.CurrentLevelNumber);
        var warning = Assert.Single(game.LogCapture.Messages(LogLevel.Warning));
        Assert.Contains("float entry \"FOO\" is a string", warning, StringComparison.Ordinal);
        // The damage is confined to one entry, so the file must not be set aside as corrupt.
        Assert.Empty(Directory.GetFiles(_dir, "*.corrupt-*"));
    }

    [Fact]
    public void The_in_memory_records_are_read_back_from_the_store()
    {
        using var game = StartGame();
        var db = DBController.Instance!;
        var order = db.LEVEL_DATA;
        order.currentLevelId = 3;

        // Changing the record without assigning it does not reach the store …
        Assert.Equal(FirstRunOrder, game.ReopenStore().GetString(DBKey.LEVEL_DATA));

        // … and a reload brings back what is stored.
        db.Load();
        Assert.Equal(0, db.LEVEL_DATA.currentLevelId);
        // Load builds a new record, so a reference fetched earlier no longer belongs to the
        // controller.
        Assert.NotSame(order, db.LEVEL_DATA);
    }

    [Fact]
    public void Moving_past_the_last_level_reshuffles_the_order_from_the_hosts_secure_bytes()
    {
        // Index 6 is the last of seven entries, so the next advance has to start a new pass.
        new PreferenceStore(_dir).SetString(DBKey.LEVEL_DATA, "{\"levelList\":[1,2,3,4,5,6,7],\"currentLevelId\":6}");

        // Bytes chosen so the new order is known: 6 ↔ 0 first, then nothing else moves.
        var bytes = new ScriptedCryptoRandom(0, 5, 4, 3, 2, 1);
        using var game = new GameTestHost(SavesScene(), _dir, cryptoRandom: bytes);
        game.Step();

        int next = DBController.Instance!.AdvanceLevel();

        // Seven entries take six draws, one for each position from the last down to the second.
        // The first draw swaps 7 and 1; each later one picks the position itself and leaves it in
        // place.
        Assert.Equal(6, bytes.Drawn);
        Assert.Equal(7, next);
        Assert.Equal("{\"levelList\":[7,2,3,4,5,6,1],\"currentLevelId\":0}", game.ReopenStore().GetString(DBKey.LEVEL_DATA));
    }
}
