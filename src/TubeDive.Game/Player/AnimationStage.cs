namespace TubeDive.Game.Player;

/// <summary>One configured animation state and the name of the clip that plays in it.</summary>
[Serializable]
public sealed class AnimationStage
{
    public AnimState animState;

    public string animName = string.Empty;
}
