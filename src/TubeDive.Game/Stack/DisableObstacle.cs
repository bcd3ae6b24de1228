using TubeDive.Engine.Physics;
using TubeDive.Engine.Scenes;

namespace TubeDive.Game.Stack;

/// <summary>A trigger ahead of an obstacle that switches the obstacle off as the body passes.</summary>
public sealed class DisableObstacle : Component
{
    /// <summary>The object switched off.</summary>
    public GameObject? ob;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == TubeExtendItem.PlayerTag)
        {
            ob?.SetActive(false);
        }
    }
}
