using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.Animation;

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on the object and its children:
/// one state at a time, switched by triggers or <see cref="Play"/>, its clip posed every frame.
/// </summary>
/// <remarks>
/// <para>The animator works in the late update of each frame, after every update: it takes the
/// triggers set since its last pass, in the order they were set (each one that leads to a
/// state other than the current one switches to it; so the last wins), advances the current
/// state's time by the scaled frame time × <see cref="Speed"/> × the state's speed, and poses
/// the clip. A state entered during a frame poses its first frame (time 0) in that frame's
/// pass. Triggers last until that pass: one that led nowhere new is dropped there, and
/// <see cref="ResetTrigger"/> takes one back before it. States switch at once, without blending.</para>
/// <para>It starts in the controller's default state when it wakes. The objects a clip's
/// curves drive are looked up the first time the clip plays (see <see cref="Rebind"/>).</para>
/// </remarks>
public sealed class Animator : Component
{
    private readonly List<string> _triggers = new();
    private readonly Dictionary<AnimationClip, ClipBinding> _bindings = new();
    private readonly Func<string, Transform?> _findByPath;
    private AnimatorController? _controller;
    private AnimatorState? _state;
    private float _stateTime;
    private bool _entered;

    public Animator() => _findByPath = path => ClipBinding.FindByPath(Transform, path);

    /// <summary>What the animator plays. Assigning another one starts over in its default state.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(value, _controller))
            {
                return;
            }

            _controller = value;
            _bindings.Clear();
            _triggers.Clear();
            Enter(value?.DefaultState);
        }
    }

    /// <summary>The controller's clips in their listed order (none without a controller).</summary>
    public IReadOnlyList<AnimationClip> Clips => _controller?.Clips ?? Array.Empty<AnimationClip>();

    /// <summary>Multiplies the speed of every state (1 unless set; 0 freezes the pose).</summary>
    public float Speed { get; set; } = 1f;

    public AnimatorState? CurrentState => _state;

    public string? CurrentStateName => _state?.Name;

    /// <summary>The length in seconds of the current state's clip (0 without a state or clip).</summary>
    public float CurrentStateLength => _state?.Length ?? 0f;

    /// <summary>Seconds played in the current state (counting on past the clip's end).</summary>
    public float StateTime => _stateTime;

    /// <summary>Time in the state over its clip's length: 1.5 is halfway through the second play.</summary>
    public float NormalizedTime => CurrentStateLength > 0f ? _stateTime / CurrentStateLength : 0f;

    public bool IsInState(string name) => _state != null && _state.Name == name;

    /// <summary>
    /// Asks for the state the trigger leads to (see <see cref="AnimatorController.TargetOf"/>),
    /// in the animator's next pass. A trigger that leads nowhere logs a warning and changes nothing.
    /// </summary>
    public void SetTrigger(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_controller?.TargetOf(name) == null)
        {
            Log.Warning($"Animator on '{GameObject.Name}' has no trigger '{name}'.");
            return;
        }

        if (!_triggers.Contains(name))
        {
            _triggers.Add(name);
        }
    }

    /// <summary>Takes back a trigger set since the last pass.</summary>
    public void ResetTrigger(string name) => _triggers.Remove(name);

    /// <summary>True while a trigger waits for the next pass.</summary>
    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    /// <summary>Switches to the named state at once, <paramref name="normalizedTime"/> of its clip in (0 = its start).</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        var state = _controller?.FindState(stateName);
        if (state == null)
        {
            Log.Warning($"Animator on '{GameObject.Name}' has no state '{stateName}'.");
            return;
        }

        Enter(state);
        _stateTime = normalizedTime * state.Length;
    }

    /// <summary>Looks up the objects the clips drive again (after children were added, renamed or moved).</summary>
    public void Rebind() => _bindings.Clear();

    protected internal override void Awake()
    {
        if (_state == null)
        {
            Enter(_controller?.DefaultState);
        }
    }

    protected internal override void LateUpdate() => Evaluate(Time.DeltaTime);

    /// <summary>One pass: triggers, time, pose.</summary>
    private void Evaluate(float deltaTime)
    {
        if (_controller == null)
        {
            return;
        }

        for (int i = 0; i < _triggers.Count; i++)
        {
            var target = _controller.TargetOf(_triggers[i]);
            if (target != null && !ReferenceEquals(target, _state))
            {
                Enter(target);
            }
        }

        _triggers.Clear();
        if (_state == null)
        {
            return;
        }

        if (_entered)
        {
            _entered = false;
        }
        else
        {
            _stateTime += deltaTime * Speed * _state.Speed;
        }

        var clip = _state.Clip;
        if (clip != null)
        {
            clip.Apply(Bind(clip).Targets, Transform, clip.WrapTime(_stateTime));
        }
    }

    private void Enter(AnimatorState? state)
    {
        _state = state;
        _stateTime = 0f;
        _entered = true;
    }

    private ClipBinding Bind(AnimationClip clip)
    {
        if (!_bindings.TryGetValue(clip, out var binding) || !binding.IsCurrent)
        {
            binding = ClipBinding.Create(clip, _findByPath);
            _bindings[clip] = binding;
        }

        return binding;
    }
}
