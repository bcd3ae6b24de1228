namespace TubeDive.Engine.Animation;

/// <summary>One state of an <see cref="AnimatorController"/>: a name and the clip it plays.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip? clip, float speed)
    {
        Name = name;
        Clip = clip;
        Speed = speed;
    }

    public string Name { get; }

    /// <summary>The clip played while in this state, or null for a state that poses nothing.</summary>
    public AnimationClip? Clip { get; }

    /// <summary>How fast the clip plays in this state (1 = as authored).</summary>
    public float Speed { get; }

    /// <summary>The clip's length in seconds (0 without a clip).</summary>
    public float Length => Clip?.Length ?? 0f;

    public override string ToString() => $"state {Name}";
}
