namespace TubeDive.Engine.Random;

/// <summary>
/// Repeatable bytes in place of secure ones: a run given a seed draws them from it, so the level
/// reshuffles repeat too, and statistical tests of code that wants secure bytes can be replayed.
/// </summary>
public sealed class SeededByteSource(int seed) : ICryptoRandomSource
{
    private readonly SeededRandom _random = new(seed);

    /// <summary>How many bytes have been drawn so far.</summary>
    public int Drawn { get; private set; }

    public void GetBytes(Span<byte> buffer)
    {
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] = NextByte();
        }
    }

    public byte NextByte()
    {
        Drawn++;
        return (byte)_random.Range(0, 256);
    }
}
