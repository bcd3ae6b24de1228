using TubeDive.Engine.Physics;
using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.Tests.Physics;

/// <summary>Writes "receiver&lt;other" (or "receiver&lt;2D other") into a shared journal for every trigger message, then runs <see cref="Hook"/>.</summary>
internal sealed class TriggerLog : Component
{
    public List<string> Journal = new();

    public Action<TriggerLog, Component>? Hook;

    /// <summary>The collider named in the last message.</summary>
    public Component? LastOther;

    protected internal override void OnTriggerEnter(Collider other)
    {
        LastOther = other;
        Journal.Add(Name + "<" + other.Name);
        Hook?.Invoke(this, other);
    }

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        LastOther = other;
        Journal.Add(Name + "<2D " + other.Name);
        Hook?.Invoke(this, other);
    }
}
