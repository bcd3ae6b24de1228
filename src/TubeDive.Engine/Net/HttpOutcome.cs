namespace TubeDive.Engine.Net;

/// <summary>What came back from one exchange: a status and body, or the reason there is none.</summary>
/// <param name="StatusCode">The HTTP status, or 0 when no reply arrived.</param>
/// <param name="Body">The reply body as received (possibly empty); empty when no reply arrived.</param>
/// <param name="Error">Null for a 2xx reply; otherwise what went wrong, in words.</param>
internal readonly record struct HttpOutcome(int StatusCode, byte[] Body, string? Error)
{
    public bool Succeeded => Error is null;
}
