/*
 * Checks the saved level order on its own, without a game host: how its index advances, how the
 * order is reshuffled after the last level, and what the default records look like as JSON.
 * Scripted or seeded byte sources make the shuffles repeatable.
 */
using TubeDive.Engine.Random;
using TubeDive.Game.Flow;

namespace TubeDive.Game.Tests.Flow;

public sealed class FakeLevelDataTests
{
    [Fact]
    public void The_first_pass_goes_through_the_levels_in_order()
    {
        var data = new FakeLevelData(7);
        var played = new List<int>();
        for (int i = 0; i < 7; i++)
        {
            played.Add(data.CurrentLevelNumber);
            // There is no update after the seventh level, since that would reshuffle the list and
            // put the index back to 0.
            if (i < 6)
            {
                data.UpdateLevel();
            }
        }

        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7 }, played);
        Assert.Equal(6, data.currentLevelId);
    }

    [Fact]
    public void Finishing_the_seventh_level_reshuffles_and_starts_over()
    {
        // Bytes chosen so the new order is known: 6 ↔ 0 first, then nothing else moves.
        var data = new FakeLevelData(7) { currentLevelId = 6 };

        data.UpdateLevel(new ScriptedCryptoRandom(0, 5, 4, 3, 2, 1));

        Assert.Equal(0, data.currentLevelId);
        Assert.Equal(new[] { 7, 2, 3, 4, 5, 6, 1 }, data.levelList);
    }

    [Fact]
    public void Every_reshuffle_is_an_order_of_all_seven_levels()
    {
        var source = new SeededByteSource(7);
        var data = new FakeLevelData(7);
        // With seven updates to a pass, 140 updates go through 20 reshuffles. Sorting the list
        // before comparing catches a lost or repeated level whatever the order.
        for (int i = 0; i < 7 * 20; i++)
        {
            data.UpdateLevel(source);
            Assert.InRange(data.currentLevelId, 0, 6);
            Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7 }, data.levelList.Order());
        }
    }

    [Fact]
    public void The_default_records_have_their_first_run_shape()
    {
        Assert.Equal("{\"levelList\":[1,2,3,4,5,6,7],\"currentLevelId\":0}", TubeDive.Engine.Storage.PlainJson.Serialize(new FakeLevelData(7)));
        Assert.Equal("{\"isUnlocked\":[false,false,false]}", TubeDive.Engine.Storage.PlainJson.Serialize(new EOL2ReachedObstacle(3)));
    }
}
