using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Storage;
using TubeDive.Engine.Tests.Support;
using TubeDive.Game.Flow;
using TubeDive.Game.Tests.Support;
using TubeDive.PrefsWriter;

namespace TubeDive.Game.Tests.Flow;

/// <summary>
/// Kills a real game process (TubeDive.PrefsWriter in its level mode: the save controller moving
/// on one level after another) with SIGKILL at random moments, many times over, and checks that
/// the saved level number and the saved place in the level order always moved on together.
/// </summary>
public sealed class LevelMoveCrashTests : IDisposable
{
    private const int Kills = 50;

    private readonly string _dir = GameTestHost.NewDataDirectory();
    private readonly string _copy = GameTestHost.NewDataDirectory();

    public void Dispose()
    {
        Directory.Delete(_dir, recursive: true);
        Directory.Delete(_copy, recursive: true);
    }

    [Fact]
    public void A_game_killed_during_level_moves_leaves_the_level_number_and_the_order_in_step()
    {
        var random = new System.Random(20261224);
        int lastLevel = 1;

        for (int kill = 0; kill < Kills; kill++)
        {
            var child = ChildWriter.StartInfo(typeof(LevelMoves).Assembly, _dir);
            child.ArgumentList.Add("level");
            KilledChild.RunAndKill(child, random.Next(20, 301), kill == 0 ? Path.Combine(_dir, PreferenceStore.FileName) : null);

            int level = CheckInStep(_dir, $"after kill {kill}");
            Assert.True(level >= lastLevel, $"after kill {kill}: the level number went back from {lastLevel} to {level}");
            lastLevel = level;

            // The backup is what the next start falls back on: it must be in step too.
            string backup = Path.Combine(_dir, PreferenceStore.FileName + ".bak");
            if (File.Exists(backup))
            {
                File.Copy(backup, Path.Combine(_copy, PreferenceStore.FileName), overwrite: true);
                int backupLevel = CheckInStep(_copy, $"the backup after kill {kill}");
                Assert.True(backupLevel <= level, $"after kill {kill}: the backup is at level {backupLevel}, ahead of the file at {level}");
            }
        }

        Assert.True(lastLevel > Kills, $"the game moved on only to level {lastLevel}");
    }

    /// <summary>
    /// Opens the save in <paramref name="directory"/> as the next start would and returns its level
    /// number. From the first run (level 1 at the first place of the order) every move adds one to
    /// the level number and one to the place, which wraps to the start of a fresh order at the end.
    /// </summary>
    private static int CheckInStep(string directory, string when)
    {
        using var log = Log.Capture();
        var store = new PreferenceStore(directory);

        Assert.True(log.Entries.All(e => e.Level == LogLevel.Info), $"{when}: {string.Join(" | ", log.Entries.Select(e => e.Message))}");
        Assert.Empty(Directory.GetFiles(directory, "*.corrupt-*"));
        Assert.Equal(PreferenceKind.Int, store.KindOf(DBKey.CURRENT_LEVEL));
        int level = store.GetInt(DBKey.CURRENT_LEVEL);
        Assert.True(
            PlainJson.TryDeserialize(store.GetString(DBKey.LEVEL_DATA), out FakeLevelData? order) && order != null,
            $"{when}: the level order does not read back");
        Assert.Equal(Enumerable.Range(1, GameConfig.LEVEL_SCENE_COUNT), order.levelList.Order());
        Assert.True(
            (level - 1) % GameConfig.LEVEL_SCENE_COUNT == order.currentLevelId,
            $"{when}: level {level} is saved with place {order.currentLevelId} of the order");
        return level;
    }
}
