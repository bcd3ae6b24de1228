namespace TubeDive.Engine.Animation;

/// <summary>
/// What an <see cref="Animator"/> plays, authored once and shareable between animators: the
/// list of clips (in the order added), the states (each with a clip), and which trigger
/// leads to which state. A trigger with no transition of its own leads to the state of the
/// same name, so a controller whose states are named after the triggers needs no transitions.
/// The first state added is the default one, where an animator starts.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimationClip> _clips = new();
    private readonly List<AnimatorState> _states = new();
    private readonly Dictionary<string, AnimatorState> _statesByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimatorState> _transitions = new(StringComparer.Ordinal);
    private AnimatorState? _default;

    public AnimatorController(string name = "controller") => Name = name;

    public string Name { get; }

    /// <summary>The controller's clips in their listed order (every state's clip is among them).</summary>
    public IReadOnlyList<AnimationClip> Clips => _clips;

    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>The state an animator enters first; the first state added unless set.</summary>
    public AnimatorState? DefaultState
    {
        get => _default;
        set => _default = value == null || _states.Contains(value) ? value : throw new ArgumentException($"State '{value.Name}' is not one of controller '{Name}'.", nameof(value));
    }

    /// <summary>Adds a clip to the list (once; adding it again does nothing).</summary>
    public AnimationClip AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!_clips.Contains(clip))
        {
            _clips.Add(clip);
        }

        return clip;
    }

    /// <summary>Adds a state playing <paramref name="clip"/> (added to the clip list if it is not there yet).</summary>
    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_statesByName.ContainsKey(name))
        {
            throw new ArgumentException($"Controller '{Name}' already has a state '{name}'.", nameof(name));
        }

        if (clip != null)
        {
            AddClip(clip);
        }

        var state = new AnimatorState(name, clip, speed);
        _states.Add(state);
        _statesByName.Add(name, state);
        _default ??= state;
        return state;
    }

    /// <summary>Makes <paramref name="trigger"/> lead to <paramref name="toState"/> from whatever state the animator is in.</summary>
    public void AddTransition(string trigger, string toState)
    {
        ArgumentException.ThrowIfNullOrEmpty(trigger);
        var state = FindState(toState) ?? throw new ArgumentException($"Controller '{Name}' has no state '{toState}'.", nameof(toState));
        _transitions[trigger] = state;
    }

    public AnimatorState? FindState(string name) => _statesByName.TryGetValue(name, out var state) ? state : null;

    /// <summary>The first clip of that name in the list, or null.</summary>
    public AnimationClip? FindClip(string name)
    {
        foreach (var clip in _clips)
        {
            if (clip.Name == name)
            {
                return clip;
            }
        }

        return null;
    }

    /// <summary>The state a trigger leads to: its transition's, else the state of the same name, else null.</summary>
    public AnimatorState? TargetOf(string trigger) =>
        _transitions.TryGetValue(trigger, out var state) ? state : FindState(trigger);
}
