using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.Tests.Tweens;

/// <summary>An empty component, for calling component-only engine methods on an object.</summary>
internal sealed class Marker : Component
{
}
