using TubeDive.Engine.Animation;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Scenes;

namespace TubeDive.Game.Player;

/// <summary>
/// Drives the character's animator: sets the trigger of an animation state, and tells how
/// long a state's clip lasts (the wait before the fail pop-up uses it).
/// </summary>
public sealed class AnimationController : Component
{
    // Trigger names by AnimState value, so setting a trigger every frame builds no text.
    private static readonly string[] TriggerNames =
    {
        nameof(AnimState.Idle),
        nameof(AnimState.Walking),
        nameof(AnimState.Walking_With_BambooTubes),
        nameof(AnimState.Walking_With_PlasticTubes),
        nameof(AnimState.Dead),
        nameof(AnimState.Jump_Normal),
        nameof(AnimState.Jump_Lock_Hand),
    };

    /// <summary>The character's animator, set by the scene builder.</summary>
    public Animator? animController;

    /// <summary>Which states are configured and the clip each plays, set by the scene builder.</summary>
    public List<AnimationStage> anims = new();

    /// <summary>Sets the trigger named after <paramref name="state"/> when that state is configured.</summary>
    public void SetAnimation(AnimState state)
    {
        if (Find(state) == null)
        {
            return;
        }

        animController?.SetTrigger(TriggerName(state));
    }

    /// <summary>Length in seconds of the clip configured for <paramref name="state"/>; 0 when there is none.</summary>
    public float GetAnimationDuration(AnimState state)
    {
        var stage = Find(state);
        if (stage == null || animController == null)
        {
            return 0f;
        }

        var clips = animController.Clips;
        for (int i = 0; i < clips.Count; i++)
        {
            if (string.Equals(clips[i].Name, stage.animName, StringComparison.Ordinal))
            {
                Log.Info("found");
                return clips[i].Length;
            }
        }

        return 0f;
    }

    /// <summary>Length in seconds of the animator's current state.</summary>
    public float GetCurrentStateDuration() => animController?.CurrentStateLength ?? 0f;

    /// <summary>Sets the trigger of a player state that has an animation of the same name, without consulting <see cref="anims"/>.</summary>
    public void ChangeAnimation(PlayerState stage)
    {
        switch (stage)
        {
            case PlayerState.Idle:
                animController?.SetTrigger(TriggerName(AnimState.Idle));
                break;
            case PlayerState.Walking:
                animController?.SetTrigger(TriggerName(AnimState.Walking));
                break;
            case PlayerState.Walking_With_BambooTubes:
                animController?.SetTrigger(TriggerName(AnimState.Walking_With_BambooTubes));
                break;
            case PlayerState.Walking_With_PlasticTubes:
                animController?.SetTrigger(TriggerName(AnimState.Walking_With_PlasticTubes));
                break;
            case PlayerState.Dead:
                animController?.SetTrigger(TriggerName(AnimState.Dead));
                break;
        }
    }

    internal static string TriggerName(AnimState state) =>
        (uint)state < (uint)TriggerNames.Length ? TriggerNames[(int)state] : state.ToString();

    private AnimationStage? Find(AnimState state)
    {
        for (int i = 0; i < anims.Count; i++)
        {
            if (anims[i].animState == state)
            {
                return anims[i];
            }
        }

        return null;
    }
}
