namespace TubeDive.Game.Tests.Services;

/// <summary>One request as it came over the wire.</summary>
internal sealed record RawRequest(string RequestLine, string[] HeaderLines, byte[] Body)
{
    /// <summary>The values of every header line named <paramref name="name"/> (names compare without case).</summary>
    public string[] Header(string name) => HeaderLines
        .Where(l => l.StartsWith(name + ":", StringComparison.OrdinalIgnoreCase))
        .Select(l => l[(name.Length + 1)..].Trim())
        .ToArray();
}
