/*
 * Pins the exact JSON text that PlainJson writes for small classes made of public fields, and
 * which text it takes back. The tests serialize private record classes and compare whole strings,
 * or feed literal JSON to the reading methods and check the fields. Text that does not fit makes
 * Deserialize throw JsonException, where TryDeserialize returns false and leaves its out value
 * null.
 */
using System.Text.Json;
using TubeDive.Engine.Storage;

namespace TubeDive.Engine.Tests.Storage;

public sealed class PlainJsonTests
{
    [Fact]
    public void Records_are_written_with_their_fields_in_order_under_their_own_names()
    {
        var levels = new LevelRecord { levelList = [1, 2, 3, 4, 5, 6, 7], currentLevelId = 0 };
        var unlocks = new UnlockRecord { isUnlocked = [false, false] };

        Assert.Equal("{\"levelList\":[1,2,3,4,5,6,7],\"currentLevelId\":0}", PlainJson.Serialize(levels));
        Assert.Equal("{\"isUnlocked\":[false,false]}", PlainJson.Serialize(unlocks));
        // Non-ASCII letters and the emoji must come out unescaped, and a quote as a backslash and
        // quote. Floats take their shortest round-trip form, so 0.1f is written 0.1 and not
        // 0.10000000149.
        Assert.Equal(
            "{\"Name\":\"Zoë 🐠 \\\"q\\\"\",\"Speed\":0.1,\"Tiny\":1E-07,\"Score\":-3}",
            PlainJson.Serialize(new MixedRecord { Name = "Zoë 🐠 \"q\"", Speed = 0.1f, Tiny = 1e-7f, Score = -3 }));
    }

    [Fact]
    public void Properties_of_a_record_never_reach_the_stored_text()
    {
        var record = new RecordWithHelpers { levelList = [4, 5], currentLevelId = 1 };

        Assert.Equal("{\"levelList\":[4,5],\"currentLevelId\":1}", PlainJson.Serialize(record));
        // The 9 in the text is ignored: Current is computed from the fields that were read,
        // levelList[1], which is 5.
        Assert.Equal(5, PlainJson.Deserialize<RecordWithHelpers>("{\"levelList\":[4,5],\"currentLevelId\":1,\"Current\":9}")!.Current);
    }

    [Fact]
    public void Records_read_back_equal()
    {
        // Extreme values, compared below without a tolerance, so a float written with too few
        // digits would fail.
        var record = new MixedRecord { Name = "Zoë 日本 🐠\n", Speed = 1f / 3f, Tiny = float.Epsilon, Score = int.MinValue };

        MixedRecord? read = PlainJson.Deserialize<MixedRecord>(PlainJson.Serialize(record));

        Assert.NotNull(read);
        Assert.Equal(record.Name, read.Name);
        Assert.Equal(record.Speed, read.Speed);
        Assert.Equal(record.Tiny, read.Tiny);
        Assert.Equal(record.Score, read.Score);

        LevelRecord? levels = PlainJson.Deserialize<LevelRecord>("{\"levelList\":[3,1],\"currentLevelId\":4}");
        Assert.Equal([3, 1], levels!.levelList);
        Assert.Equal(4, levels.currentLevelId);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"levelList\":[1,2")]
    [InlineData("{\"levelList\":\"one\"}")]
    [InlineData("{\"currentLevelId\":\"4\"}")]
    [InlineData("{\"currentLevelId\":1.5}")]
    [InlineData("[]")]
    public void Text_that_does_not_fit_the_record_is_refused(string json)
    {
        Assert.False(PlainJson.TryDeserialize(json, out LevelRecord? value));
        Assert.Null(value);
        Assert.Throws<JsonException>(() => PlainJson.Deserialize<LevelRecord>(json));
    }

    [Fact]
    public void TryDeserialize_reads_what_fits_and_never_throws()
    {
        Assert.True(PlainJson.TryDeserialize("{\"currentLevelId\":2,\"unknown\":true}", out LevelRecord? value));
        Assert.Equal(2, value!.currentLevelId);
        // A member absent from the text keeps what its field initializer gave it, here an empty
        // list and not null.
        Assert.Empty(value.levelList);

        Assert.False(PlainJson.TryDeserialize(null!, out LevelRecord? none));
        Assert.Null(none);
        // Here the type is at fault, not the text: the constructor parameter b matches no member,
        // and an abstract class cannot be created.
        Assert.False(PlainJson.TryDeserialize("{\"A\":1}", out NotARecord? _));
        Assert.False(PlainJson.TryDeserialize("{\"A\":1}", out AbstractRecord? _));
    }

    [Fact]
    public void The_shared_options_cannot_be_changed()
    {
        Assert.True(PlainJson.Options.IsReadOnly);
        Assert.Throws<InvalidOperationException>(() => PlainJson.Options.WriteIndented = true);
    }

    private sealed class RecordWithHelpers
    {
        public List<int> levelList = [];
        public int currentLevelId;

        public int Current => levelList[currentLevelId];

        /// <summary>
        /// Has a setter and a value, yet is absent from the expected text, so writable properties
        /// are left out as well as computed ones.
        /// </summary>
        public int Settable { get; set; } = 3;
    }

    // Field names are the JSON names the game stores.
    private sealed class LevelRecord
    {
        public List<int> levelList = [];
        public int currentLevelId;
    }

    private sealed class UnlockRecord
    {
        public List<bool> isUnlocked = [];
    }

    private sealed class MixedRecord
    {
        public string Name = "";
        public float Speed;
        public float Tiny;
        public int Score;
    }

    /// <summary>A constructor the reader cannot bind.</summary>
    private sealed class NotARecord
    {
        public NotARecord(int a, int b)
        {
            A = a + b;
        }

        public int A { get; }
    }

    private abstract class AbstractRecord
    {
        public int A { get; set; }
    }
}
