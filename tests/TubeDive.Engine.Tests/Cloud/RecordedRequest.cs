using System.Text;

namespace TubeDive.Engine.Tests.Cloud;

/// <summary>One request as the test server saw it.</summary>
internal sealed record RecordedRequest(string Method, string Path, string? ContentType, byte[] Body)
{
    public string BodyText => Encoding.UTF8.GetString(Body);
}
