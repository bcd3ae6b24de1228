using TubeDive.Engine.Random;

namespace TubeDive;

/// <summary>Repeatable "secure" bytes for a run given --seed, so the level reshuffles repeat too.</summary>
public sealed class SeededByteSource : ICryptoRandomSource
{
    private readonly SeededRandom _random;

    public SeededByteSource(int seed) => _random = new SeededRandom(seed);

    public void GetBytes(Span<byte> buffer)
    {
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] = NextByte();
        }
    }

    public byte NextByte() => (byte)_random.Range(0, 256);
}
