using TubeDive.Engine.Physics;
using TubeDive.Engine.Scenes;
using TubeDive.Game.Core;
using TubeDive.Game.Services;

namespace TubeDive.Game.Stack;

/// <summary>A pad across the road that switches the carried kind each time the body crosses it.</summary>
public sealed class TubeChangePad : Component
{
    /// <summary>The kind the pad switches to; <see cref="TubeType.None"/> leaves the pad inert.</summary>
    public TubeType type;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != TubeExtendItem.PlayerTag || type == TubeType.None)
        {
            return;
        }

        AudioController.Instance?.PlaySound(SoundName.Sound_ChangeType, false);
        EventDispatcher.Push(EventId.PlayerChangeTubeType, EventPayload.Of(type));
    }
}
