using TubeDive.Engine.Random;
using TubeDive.Game.Core;
using TubeDive.Game.Flow;
using TubeDive.Game.Tests.Support;

namespace TubeDive.Game.Tests.Flow;

public sealed class FakeLevelDataTests
{
    [Fact]
    public void TheFirstPassGoesThroughTheLevelsInOrder()
    {
        var data = new FakeLevelData(7);
        var played = new List<int>();
        for (int i = 0; i < 7; i++)
        {
            played.Add(data.CurrentLevelNumber);
            if (i < 6)
            {
                data.UpdateLevel();
            }
        }

        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7 }, played);
        Assert.Equal(6, data.currentLevelId);
    }

    [Fact]
    public void FinishingTheSeventhLevelReshufflesAndStartsOver()
    {
        // Bytes chosen so the new order is known: 6 ↔ 0 first, then nothing else moves.
        var data = new FakeLevelData(7) { currentLevelId = 6 };

        data.UpdateLevel(new ScriptedCryptoRandom(0, 5, 4, 3, 2, 1));

        Assert.Equal(0, data.currentLevelId);
        Assert.Equal(new[] { 7, 2, 3, 4, 5, 6, 1 }, data.levelList);
    }

    [Fact]
    public void EveryReshuffleIsAnOrderOfAllSevenLevels()
    {
        var source = new SeededByteSource(7);
        var data = new FakeLevelData(7);
        for (int i = 0; i < 7 * 20; i++)
        {
            data.UpdateLevel(source);
            Assert.InRange(data.currentLevelId, 0, 6);
            Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7 }, data.levelList.Order());
        }
    }

    [Fact]
    public void TheDefaultRecordsHaveTheirFirstRunShape()
    {
        Assert.Equal("{\"levelList\":[1,2,3,4,5,6,7],\"currentLevelId\":0}", TubeDive.Engine.Storage.PlainJson.Serialize(new FakeLevelData(7)));
        Assert.Equal("{\"isUnlocked\":[false,false,false]}", TubeDive.Engine.Storage.PlainJson.Serialize(new EOL2ReachedObstacle(3)));
    }
}
