/*
 * Checks that the scripted byte source replays its list and fails when it is used up, and that the
 * system source fills a buffer.
 */
using TubeDive.Engine.Random;

namespace TubeDive.Engine.Tests.Random;

public sealed class ScriptedCryptoRandomTests
{
    [Fact]
    public void Hands_out_its_bytes_in_order_and_throws_once_they_run_out()
    {
        var source = new ScriptedCryptoRandom(1, 2, 3, 4, 255);
        var buffer = new byte[3];

        Assert.Equal(1, source.NextByte());
        source.GetBytes(buffer);
        Assert.Equal(new byte[] { 2, 3, 4 }, buffer);
        // Single bytes and buffers draw from one position: 1 + 3 = 4.
        Assert.Equal(4, source.Drawn);
        Assert.Equal(255, source.NextByte());

        var error = Assert.Throws<InvalidOperationException>(() => source.NextByte());
        Assert.Contains("ran out after 5 bytes", error.Message, StringComparison.Ordinal);
        Assert.Throws<InvalidOperationException>(() => source.GetBytes(new byte[1]));
    }

    [Fact]
    public void The_system_source_fills_whole_buffers()
    {
        var source = new SystemCryptoRandom();
        var buffer = new byte[64];

        source.GetBytes(buffer);

        // Sixty-four random bytes are all zero with a chance of 2^-512, so this will not fail by
        // luck.
        Assert.Contains(buffer, b => b != 0);
    }
}
