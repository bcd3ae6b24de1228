using TubeDive.Engine.Physics;
using TubeDive.Engine.Scenes;

namespace TubeDive.Game.Demo;

/// <summary>A rocket in flight: it climbs under gravity and drag and bursts at the top of its climb.</summary>
public sealed class FireworkRocket : Component
{
    /// <summary>Set by the show's builder.</summary>
    public DynamicBody? body;

    /// <summary>Set by the show's builder.</summary>
    public FireworksShow? show;

    protected override void FixedUpdate()
    {
        if (body == null || !body.IsSimulated)
        {
            return;
        }

        // The top of the climb: it stops rising. A rocket that hits something on the way bursts there.
        if (body.Velocity.Y <= 0f || body.IsTouching)
        {
            show?.Burst(this);
        }
    }
}
