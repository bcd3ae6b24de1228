using TubeDive.Engine.Random;
using TubeDive.Game.Core;

namespace TubeDive.Game.Tests.Core;

public sealed class ShuffleListTests
{
    [Fact]
    public void Bytes_at_or_above_the_largest_fitting_multiple_are_drawn_again()
    {
        // n = 7: bytes 252..255 are refused; n = 6: 252..255 too (6 × 42 = 252); n = 5: 255 (5 × 51).
        var bytes = new ScriptedCryptoRandom(
            252, 255, 10,      // n=7 → 10 % 7 = 3: swap 3 and 6
            253, 0,            // n=6 → 0: swap 0 and 5
            255, 7,            // n=5 → 7 % 5 = 2: swap 2 and 4
            1,                 // n=4 → swap 1 and 3
            2,                 // n=3 → swap 2 and 2
            251);              // n=2 → 251 % 2 = 1: swap 1 and 1
        var list = new List<int> { 1, 2, 3, 4, 5, 6, 7 };

        ShuffleList.Shuffle(list, bytes);

        Assert.Equal(10, bytes.Drawn);
        var expected = new List<int> { 1, 2, 3, 4, 5, 6, 7 };
        (expected[3], expected[6]) = (expected[6], expected[3]);
        (expected[0], expected[5]) = (expected[5], expected[0]);
        (expected[2], expected[4]) = (expected[4], expected[2]);
        (expected[1], expected[3]) = (expected[3], expected[1]);
        Assert.Equal(expected, list);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Tiny_lists_stay_as_they_are_and_draw_nothing(int length)
    {
        var list = Enumerable.Range(1, length).ToList();
        var bytes = new ScriptedCryptoRandom();

        ShuffleList.Shuffle(list, bytes);

        Assert.Equal(Enumerable.Range(1, length), list);
        Assert.Equal(0, bytes.Drawn);
    }

    [Fact]
    public void Every_element_lands_on_every_position_equally_often()
    {
        const int shuffles = 70_000;
        var counts = new int[7, 7];
        var source = new SeededByteSource(42);
        var list = new List<int>(7);
        for (int s = 0; s < shuffles; s++)
        {
            list.Clear();
            list.AddRange(new[] { 0, 1, 2, 3, 4, 5, 6 });
            ShuffleList.Shuffle(list, source);
            for (int pos = 0; pos < 7; pos++)
            {
                counts[list[pos], pos]++;
            }
        }

        // Expected 10,000 per cell with a standard deviation of about 93; a biased draw
        // (for example b % n without rejection, or a naive swap with any index) shows far more.
        double chiSquare = 0;
        for (int e = 0; e < 7; e++)
        {
            for (int pos = 0; pos < 7; pos++)
            {
                double diff = counts[e, pos] - (shuffles / 7.0);
                chiSquare += diff * diff / (shuffles / 7.0);
                Assert.InRange(counts[e, pos], 9_600, 10_400);
            }
        }

        // 36 degrees of freedom: 99.9 % of fair runs stay under 67.
        Assert.True(chiSquare < 67, $"chi-square {chiSquare:F1} says the shuffle is not uniform");
    }

    [Fact]
    public void The_one_argument_shuffle_permutes_with_system_bytes()
    {
        // Twenty shuffles that all leave 1 to 7 as it was would take odds of 1 in 5040^20.
        var original = new[] { 1, 2, 3, 4, 5, 6, 7 };
        bool moved = false;
        for (int i = 0; i < 20; i++)
        {
            var list = new List<int>(original);
            ShuffleList.Shuffle(list);

            Assert.Equal(original, list.Order());
            moved |= !list.SequenceEqual(original);
        }

        Assert.True(moved, "twenty shuffles in a row left the list in its order");
    }
}
