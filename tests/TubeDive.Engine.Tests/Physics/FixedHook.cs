using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.Tests.Physics;

/// <summary>Runs <see cref="Step"/> in every fixed step, just before trigger detection (when it is the last fixed-step component).</summary>
internal sealed class FixedHook : Component
{
    public Action<int>? Step;

    public int Steps;

    protected internal override void FixedUpdate() => Step?.Invoke(++Steps);
}
