using TubeDive.Game.Player;
using TubeDive.Game.Services;

namespace TubeDive.Game.Stack;

/// <summary>
/// What a tube pickup and a change pad do, by the kind the stack carries. An empty stack takes
/// the kind and its first tube from either. A pickup of the kind carried adds a tube and one of
/// the other kind costs the bottom tube; a pad of the other kind swaps the kind shown, nothing
/// else. Every change of kind puts the player in the matching walking state. Pickups are also
/// counted here, by the kind carried after each.
/// </summary>
internal sealed class StackPickups
{
    /// <summary>Pickups counted while carrying bamboo.</summary>
    public int Bamboo { get; private set; }

    /// <summary>Pickups counted while not carrying bamboo, a pickup that emptied the stack included.</summary>
    public int Plastic { get; private set; }

    public void TouchItem(TubesStackController owner, TubeStack stack, PlayerController? player, TubeType type)
    {
        var sound = SoundName.Sound_CorectItem;
        if (stack.Kind == TubeType.None)
        {
            TakeKind(stack, player, type);
            owner.AddTubes();
        }
        else if (type == stack.Kind)
        {
            owner.AddTubes();
        }
        else
        {
            owner.RemoveTubes(0, 1);
            sound = SoundName.Sound_WrongItem;
        }

        AudioController.Instance?.PlaySound(sound, false);
        if (stack.Kind == TubeType.BambooPipe)
        {
            Bamboo++;
        }
        else
        {
            Plastic++;
        }
    }

    /// <summary>A pad: no sound and no count; one crossed with an empty stack gives its first tube.</summary>
    public void TouchPad(TubesStackController owner, TubeStack stack, PlayerController? player, TubeType type)
    {
        if (stack.Kind == TubeType.None)
        {
            TakeKind(stack, player, type);
            owner.AddTubes();
        }
        else if (type != stack.Kind)
        {
            stack.Kind = type;
            stack.ShowKind();
            SetWalkingState(player, type);
        }
    }

    private static void TakeKind(TubeStack stack, PlayerController? player, TubeType type)
    {
        stack.Kind = type;
        SetWalkingState(player, type);
    }

    private static void SetWalkingState(PlayerController? player, TubeType type) =>
        player?.SetPlayerState(type == TubeType.BambooPipe ? PlayerState.Walking_With_BambooTubes : PlayerState.Walking_With_PlasticTubes);
}
