using TubeDive.Engine.Net;

namespace TubeDive.Game.Services;

/// <summary>Makes a web request operation awaitable.</summary>
public static class ExtensionMethods
{
    public static WebRequestAwaiter GetAwaiter(this WebRequestOperation asyncOp) => new(asyncOp);
}
