using TubeDive.Engine.Physics;
using TubeDive.Engine.Scenes;
using TubeDive.Game.Stack;

namespace TubeDive.Game.Tests.Stack;

/// <summary>Counts how often an obstacle's trigger starts touching the object it sits on.</summary>
internal sealed class TrackEnterCounter : Component
{
    public Action? Entered;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<ObstacleCollider>() != null)
        {
            Entered?.Invoke();
        }
    }
}
