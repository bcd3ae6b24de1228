/*
 * Runs the same JSON texts and records through two overloads of PlainJson, one without metadata
 * and one given SavedRecordJson metadata, and requires equal results. The read tests take their
 * texts from the two lists and compare the success flag before the fields. The write test compares
 * the output text, so a change to either record type or its metadata shows up as a difference
 * between the paths.
 */
using TubeDive.Engine.Storage;
using TubeDive.Game.Flow;

namespace TubeDive.Game.Tests.Flow;

/// <summary>
/// The progress records are read and written through generated metadata; saves written by the
/// reflection reader before must read the same, and new saves must be the same text.
/// </summary>
public sealed class SavedRecordJsonTests
{
    /// <summary>
    /// No expected result is listed, since the reader without metadata supplies it. The texts cover
    /// reordered, repeated, unknown and missing properties, wrong value types, a number beyond
    /// int.MaxValue (99999999999 against 2147483647), and cut-off or trailing input.
    /// </summary>
    public static TheoryData<string> LevelOrderTexts => new()
    {
        "{\"levelList\":[1,2,3,4,5,6,7],\"currentLevelId\":0}",
        "{\"levelList\":[3,7,1,2,6,5,4],\"currentLevelId\":5}",
        "{\"currentLevelId\":2,\"levelList\":[1,2]}",
        "{\"levelList\":[1,2,3],\"currentLevelId\":1,\"CurrentLevelNumber\":9,\"other\":\"x\"}",
        "{\"levelList\":[1,2],\"levelList\":[5],\"currentLevelId\":0}",
        " {\n \"levelList\" : [ 1 ] , \"currentLevelId\" : 0 }\n",
        "{\"levelList\":null,\"currentLevelId\":0}",
        "{}",
        "null",
        "{\"levelList\":\"1,2\",\"currentLevelId\":0}",
        "{\"levelList\":[1.5],\"currentLevelId\":0}",
        "{\"levelList\":[1],\"currentLevelId\":99999999999}",
        "{\"levelList\":[1],\"currentLevelId\":\"0\"}",
        "{\"levelList\":[1,2,3],\"currentLevelId\":0",
        "{\"levelList\":[1],\"currentLevelId\":0} trailing",
        "[1,2,3]",
        "",
        "{\"levelList\":[1,],\"currentLevelId\":0}",
    };

    public static TheoryData<string> CreatureTexts => new()
    {
        "{\"isUnlocked\":[false,false,false]}",
        "{\"isUnlocked\":[true,false,true,true]}",
        "{\"isUnlocked\":[]}",
        "{\"isUnlocked\":[1,0]}",
        "{\"isUnlocked\":[\"true\"]}",
        "{\"isUnlocked\":null}",
        "{\"isUnlocked\":[true]",
        "true",
    };

    [Theory]
    [MemberData(nameof(LevelOrderTexts))]
    public void A_saved_level_order_reads_as_the_reflection_reader_read_it(string text)
    {
        bool before = PlainJson.TryDeserialize(text, out FakeLevelData? old);
        bool now = PlainJson.TryDeserialize(text, SavedRecordJson.LevelOrder, out FakeLevelData? read);

        // The flags are compared on their own because a null record makes the field checks below
        // compare null with null, which would hide one reader failing where the other succeeds.
        Assert.Equal(before, now);
        Assert.Equal(old?.levelList, read?.levelList);
        Assert.Equal(old?.currentLevelId, read?.currentLevelId);
    }

    [Theory]
    [MemberData(nameof(CreatureTexts))]
    public void A_saved_creature_record_reads_as_the_reflection_reader_read_it(string text)
    {
        bool before = PlainJson.TryDeserialize(text, out EOL2ReachedObstacle? old);
        bool now = PlainJson.TryDeserialize(text, SavedRecordJson.Creatures, out EOL2ReachedObstacle? read);

        Assert.Equal(before, now);
        Assert.Equal(old?.isUnlocked, read?.isUnlocked);
    }

    [Fact]
    public void New_saves_are_the_text_the_reflection_writer_wrote_and_leave_out_the_derived_level_number()
    {
        // The index initialisers overwrite entries the constructor has already filled: 1 to 7
        // becomes 7, 2, 3, 4, 5, 6, 1. On an empty list they would throw.
        var shuffled = new FakeLevelData(7) { levelList = { [0] = 7, [6] = 1 }, currentLevelId = 3 };
        var creatures = new EOL2ReachedObstacle(5) { isUnlocked = { [1] = true, [4] = true } };

        foreach (var order in new[] { new FakeLevelData(7), shuffled, new FakeLevelData() })
        {
            Assert.Equal(PlainJson.Serialize(order), PlainJson.Serialize(order, SavedRecordJson.LevelOrder));
        }

        foreach (var record in new[] { new EOL2ReachedObstacle(3), creatures, new EOL2ReachedObstacle() })
        {
            Assert.Equal(PlainJson.Serialize(record), PlainJson.Serialize(record, SavedRecordJson.Creatures));
        }

        // The comparisons above would still pass if both writers changed together, so this literal
        // pins the property names, their order and the absence of CurrentLevelNumber.
        Assert.Equal("{\"levelList\":[7,2,3,4,5,6,1],\"currentLevelId\":3}", PlainJson.Serialize(shuffled, SavedRecordJson.LevelOrder));
    }
}
