using TubeDive.Engine.Physics;
using TubeDive.Engine.Scenes;
using TubeDive.Game.Core;

namespace TubeDive.Game.Stack;

/// <summary>A tube pickup on the road: the character's body collects it once and the stack hears of it.</summary>
public sealed class TubeExtendItem : Component
{
    public const string PlayerTag = "Player";

    /// <summary>The kind of tube this pickup gives.</summary>
    public TubeType tubeType;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != PlayerTag)
        {
            return;
        }

        EventDispatcher.Push(EventId.PlayerTouchItem, EventPayload.Of(tubeType));
        GameObject.SetActive(false);
    }
}
