using System.Globalization;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Storage;
using TubeDive.Game.Utils;

namespace TubeDive.Game.Flow;

/// <summary>
/// The player's saved progress. Each value lives in memory for the whole run and is written
/// through to the preference store the moment it is assigned; missing keys get their first-run
/// defaults when the controller is created. A saved value that cannot be read back (damaged
/// text, a level number below 1, a level order that is not a permutation of the levels, a
/// position outside it, a creature list of the wrong length) is replaced by its default with a warning, so one bad
/// entry never stops the game or sends it to a scene that does not exist.
/// </summary>
public sealed class DBController : Singleton<DBController>
{
    /// <summary>Which dive creatures were reached.</summary>
    public EOL2ReachedObstacle EOL2Data = new(GameConfig.CREATURE_COUNT);

    /// <summary>The level number shown to the player, from 1 up.</summary>
    public int currentLevel;

    /// <summary>The player's rating has reached the feedback service.</summary>
    public bool isReview;

    /// <summary>The order of the level scenes and the position in it.</summary>
    public FakeLevelData levelData = new(GameConfig.LEVEL_SCENE_COUNT);

    public EOL2ReachedObstacle EOL2_DATA
    {
        get => EOL2Data;
        set
        {
            EOL2Data = value;
            Save(DBKey.EOL2_DATA, value);
        }
    }

    public int CURRENT_LEVEL
    {
        get => currentLevel;
        set
        {
            currentLevel = value;
            Save(DBKey.CURRENT_LEVEL, value);
        }
    }

    public bool IS_REVIEW
    {
        get => isReview;
        set
        {
            isReview = value;
            Save(DBKey.IS_REVIEW, value);
        }
    }

    public FakeLevelData LEVEL_DATA
    {
        get => levelData;
        set
        {
            levelData = value;
            Save(DBKey.LEVEL_DATA, value);
        }
    }

    protected override void CustomAwake()
    {
        CheckDependency(DBKey.IS_REVIEW, _ => IS_REVIEW = false);
        CheckDependency(DBKey.CURRENT_LEVEL, _ => CURRENT_LEVEL = 1);
        CheckDependency(DBKey.LEVEL_DATA, _ => LEVEL_DATA = new FakeLevelData(GameConfig.LEVEL_SCENE_COUNT));
        CheckDependency(DBKey.EOL2_DATA, _ => EOL2_DATA = new EOL2ReachedObstacle(GameConfig.CREATURE_COUNT));
        Load();
    }

    /// <summary>Writes one value under <paramref name="key"/>, by the value's static type.</summary>
    public void Save<T>(string key, T value) => Prefs.Apply(Stage(new PreferenceChanges(), key, value));

    /// <summary>Reads all four saved values into memory.</summary>
    public void Load()
    {
        var store = Prefs;

        if (store.KindOf(DBKey.IS_REVIEW) != PreferenceKind.Int)
        {
            Reset(DBKey.IS_REVIEW, "it is not a whole number", () => IS_REVIEW = false);
        }

        isReview = store.GetInt(DBKey.IS_REVIEW) == 1;

        if (store.KindOf(DBKey.CURRENT_LEVEL) != PreferenceKind.Int)
        {
            Reset(DBKey.CURRENT_LEVEL, "it is not a whole number", () => CURRENT_LEVEL = 1);
        }
        else if (store.GetInt(DBKey.CURRENT_LEVEL) < 1)
        {
            string problem = string.Format(CultureInfo.InvariantCulture, "the level number {0} is below 1", store.GetInt(DBKey.CURRENT_LEVEL));
            Reset(DBKey.CURRENT_LEVEL, problem, () => CURRENT_LEVEL = 1);
        }

        currentLevel = store.GetInt(DBKey.CURRENT_LEVEL);

        string? levelProblem = ReadLevelData(store, out var order);
        if (levelProblem != null)
        {
            Reset(DBKey.LEVEL_DATA, levelProblem, () => LEVEL_DATA = new FakeLevelData(GameConfig.LEVEL_SCENE_COUNT));
            ReadLevelData(store, out order);
        }

        levelData = order!;

        string? creatureProblem = ReadCreatures(store, out var creatures);
        if (creatureProblem != null)
        {
            Reset(DBKey.EOL2_DATA, creatureProblem, () => EOL2_DATA = new EOL2ReachedObstacle(GameConfig.CREATURE_COUNT));
            ReadCreatures(store, out creatures);
        }

        EOL2Data = creatures!;
    }

    /// <summary>The level number after <paramref name="level"/>: one more, but the count stops at <see cref="int.MaxValue"/> rather than wrap.</summary>
    public static int LevelAfter(int level) => level == int.MaxValue ? level : level + 1;

    /// <summary>
    /// Moves the saved progress on by one level, after a win or past a level that cannot be
    /// played: the level number goes up and the order to its next place (reshuffled past its
    /// end, from the host's secure bytes). Both are saved in one write, so a crash leaves the progress from before the move or
    /// from after it, never the new number with the old place. Returns the level scene to load.
    /// </summary>
    public int AdvanceLevel()
    {
        int level = LevelAfter(currentLevel);
        var order = levelData;
        order.UpdateLevel(Host.CryptoRandom);
        var changes = new PreferenceChanges();
        Stage(changes, DBKey.CURRENT_LEVEL, level);
        Stage(changes, DBKey.LEVEL_DATA, order);
        Prefs.Apply(changes);
        currentLevel = level;
        return order.CurrentLevelNumber;
    }

    /// <summary>
    /// Starts the progress over: level 1, the first-run level order and no creature reached, in
    /// one write (a crash leaves the old progress or the new, never a mix). Whether the rating
    /// reached the feedback service is not progress and stays. Returns the level scene to load.
    /// </summary>
    public int ResetProgress()
    {
        var order = new FakeLevelData(GameConfig.LEVEL_SCENE_COUNT);
        var creatures = new EOL2ReachedObstacle(GameConfig.CREATURE_COUNT);
        var changes = new PreferenceChanges();
        Stage(changes, DBKey.CURRENT_LEVEL, 1);
        Stage(changes, DBKey.LEVEL_DATA, order);
        Stage(changes, DBKey.EOL2_DATA, creatures);
        Prefs.Apply(changes);
        currentLevel = 1;
        levelData = order;
        EOL2Data = creatures;
        Log.Info("The saved progress was reset; the game starts again at level 1.");
        return order.CurrentLevelNumber;
    }

    /// <summary>Removes a key from the store.</summary>
    public void Delete(string key) => Prefs.DeleteKey(key);

    /// <summary>Nothing to do: every assignment is saved at once.</summary>
    public void SaveAll()
    {
    }

    /// <summary>Calls <paramref name="callback"/> with the key when the store has no entry for it.</summary>
    public void CheckDependency(string key, Action<string> callback)
    {
        if (!Prefs.HasKey(key))
        {
            callback(key);
        }
    }

    /// <summary>Adds the change that stores <paramref name="value"/> under <paramref name="key"/>, by the value's static type.</summary>
    private static PreferenceChanges Stage<T>(PreferenceChanges changes, string key, T value)
    {
        if (typeof(T) == typeof(int))
        {
            return changes.SetInt(key, (int)(object)value!);
        }

        if (typeof(T) == typeof(string))
        {
            return changes.SetString(key, (string)(object)value!);
        }

        if (typeof(T) == typeof(bool))
        {
            return changes.SetInt(key, (bool)(object)value! ? 1 : 0);
        }

        if (typeof(T) == typeof(float))
        {
            return changes.SetFloat(key, (float)(object)value!);
        }

        return value switch
        {
            FakeLevelData order => changes.SetString(key, PlainJson.Serialize(order, SavedRecordJson.LevelOrder)),
            EOL2ReachedObstacle creatures => changes.SetString(key, PlainJson.Serialize(creatures, SavedRecordJson.Creatures)),
            _ => changes.SetString(key, PlainJson.Serialize(value)),
        };
    }

    private static void Reset(string key, string problem, Action writeDefault)
    {
        Log.Warning($"Saved value {key} cannot be read back ({problem}); it is reset to its first-run default.");
        writeDefault();
    }

    private static string? ReadLevelData(PreferenceStore store, out FakeLevelData? order)
    {
        order = null;
        if (store.KindOf(DBKey.LEVEL_DATA) != PreferenceKind.String)
        {
            return "it is not a text";
        }

        if (!PlainJson.TryDeserialize(store.GetString(DBKey.LEVEL_DATA), SavedRecordJson.LevelOrder, out order) || order == null)
        {
            return "it is not a level order in JSON";
        }

        var list = order.levelList;
        if (list == null || list.Count != GameConfig.LEVEL_SCENE_COUNT)
        {
            return $"the level list does not hold the {GameConfig.LEVEL_SCENE_COUNT} levels";
        }

        var seen = new bool[GameConfig.LEVEL_SCENE_COUNT + 1];
        foreach (int level in list)
        {
            if (level < 1 || level > GameConfig.LEVEL_SCENE_COUNT || seen[level])
            {
                return $"the level list is not an order of the levels 1 to {GameConfig.LEVEL_SCENE_COUNT}";
            }

            seen[level] = true;
        }

        if (order.currentLevelId < 0 || order.currentLevelId >= list.Count)
        {
            return $"the position {order.currentLevelId} is outside the level list";
        }

        return null;
    }

    private static string? ReadCreatures(PreferenceStore store, out EOL2ReachedObstacle? creatures)
    {
        creatures = null;
        if (store.KindOf(DBKey.EOL2_DATA) != PreferenceKind.String)
        {
            return "it is not a text";
        }

        if (!PlainJson.TryDeserialize(store.GetString(DBKey.EOL2_DATA), SavedRecordJson.Creatures, out creatures) || creatures == null)
        {
            return "it is not a creature record in JSON";
        }

        if (creatures.isUnlocked == null || creatures.isUnlocked.Count != GameConfig.CREATURE_COUNT)
        {
            return $"it does not hold {GameConfig.CREATURE_COUNT} creature flags";
        }

        return null;
    }
}
