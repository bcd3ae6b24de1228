/*
 * Passes each request straight to the platform's secure generator and keeps no state, so draws
 * cannot be replayed.
 */
using System.Security.Cryptography;

namespace TubeDive.Engine.Random;

/// <summary>The operating system's secure random byte generator.</summary>
public sealed class SystemCryptoRandom : ICryptoRandomSource
{
    public void GetBytes(Span<byte> buffer) => RandomNumberGenerator.Fill(buffer);

    public byte NextByte()
    {
        // The one-byte buffer sits on the stack, so a draw allocates nothing on the heap.
        Span<byte> one = stackalloc byte[1];
        RandomNumberGenerator.Fill(one);
        return one[0];
    }
}
