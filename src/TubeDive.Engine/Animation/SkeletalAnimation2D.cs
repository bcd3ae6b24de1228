using System.Numerics;
using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.Animation;

/// <summary>
/// A 2D character made of bones (the child objects under this one, found by name) posed by
/// named animations from <see cref="Animations"/>, played on the tracks of <see cref="State"/>.
/// Sprites on the bones draw the character; this component only moves the bones.
/// </summary>
/// <remarks>
/// Every frame, in the late update: the tracks advance by the scaled frame time ×
/// <see cref="TimeScale"/>; then each bone any animation has driven goes back to its setup
/// pose (its local values when the bones were found) and the tracks are applied on top, lowest
/// first. Bones no animation drives are left alone. Nothing is posed while every track is empty.
/// </remarks>
public sealed class SkeletalAnimation2D : Component
{
    private readonly Dictionary<string, Transform> _bonesByName = new(StringComparer.Ordinal);
    private readonly Dictionary<Transform, int> _boneIndex = new(ReferenceEqualityComparer.Instance);
    private readonly List<Transform> _bones = new();
    private readonly Dictionary<AnimationClip, ClipBinding> _bindings = new();
    private readonly Func<string, Transform?> _findBone;
    private Vector3[] _setupPositions = Array.Empty<Vector3>();
    private Quaternion[] _setupRotations = Array.Empty<Quaternion>();
    private Vector3[] _setupScales = Array.Empty<Vector3>();
    private bool[] _driven = Array.Empty<bool>();
    private bool _bonesFound;

    public SkeletalAnimation2D()
    {
        State = new AnimationState(this);
        _findBone = name => name.Contains('/') ? Transform.Find(name) : FindBone(name);
    }

    /// <summary>The animations this skeleton can play (editor-set).</summary>
    public SkeletalAnimationSet? Animations { get; set; }

    /// <summary>Played on track 0 when the component wakes, if set (editor-set).</summary>
    public string? StartingAnimation { get; set; }

    /// <summary>Whether <see cref="StartingAnimation"/> plays for ever (true unless set) or once.</summary>
    public bool StartingLoop { get; set; } = true;

    /// <summary>Multiplies the speed of every track (1 unless set).</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>The tracks and what plays on them.</summary>
    public AnimationState State { get; }

    /// <summary>Every bone: the objects under this one, depth first.</summary>
    public IReadOnlyList<Transform> Bones
    {
        get
        {
            EnsureBones();
            return _bones;
        }
    }

    /// <summary>The first bone of that name (depth first), or null.</summary>
    public Transform? FindBone(string name)
    {
        EnsureBones();
        return _bonesByName.TryGetValue(name, out var bone) ? bone : null;
    }

    /// <summary>
    /// Plays an animation on track 0, <paramref name="playCount"/> times: −1 (unless given)
    /// takes the animation's own default, 0 plays for ever.
    /// </summary>
    public AnimationTrack? Play(string name, int playCount = -1) => State.SetAnimation(0, name, playCount);

    /// <summary>Finds the bones again and takes their current local values as the setup pose.</summary>
    public void RefreshBones()
    {
        _bones.Clear();
        _bonesByName.Clear();
        _boneIndex.Clear();
        _bindings.Clear();
        Collect(Transform);
        int count = _bones.Count;
        _setupPositions = new Vector3[count];
        _setupRotations = new Quaternion[count];
        _setupScales = new Vector3[count];
        _driven = new bool[count];
        for (int i = 0; i < count; i++)
        {
            _setupPositions[i] = _bones[i].LocalPosition;
            _setupRotations[i] = _bones[i].LocalRotation;
            _setupScales[i] = _bones[i].LocalScale;
        }

        _bonesFound = true;
    }

    internal ClipBinding Bind(AnimationClip clip)
    {
        if (_bindings.TryGetValue(clip, out var binding) && binding.IsCurrent)
        {
            return binding;
        }

        EnsureBones();
        binding = ClipBinding.Create(clip, _findBone);
        foreach (var target in binding.Targets)
        {
            if (target != null && _boneIndex.TryGetValue(target, out int index))
            {
                _driven[index] = true;
            }
        }

        _bindings[clip] = binding;
        return binding;
    }

    protected internal override void Awake()
    {
        EnsureBones();
        if (!string.IsNullOrEmpty(StartingAnimation) && State.GetCurrent(0) == null)
        {
            State.SetAnimation(0, StartingAnimation, StartingLoop);
        }
    }

    protected internal override void LateUpdate()
    {
        State.Update(Time.DeltaTime * TimeScale);
        if (!State.HasPose)
        {
            return;
        }

        for (int i = 0; i < _driven.Length; i++)
        {
            if (_driven[i])
            {
                Transform bone = _bones[i];
                bone.LocalPosition = _setupPositions[i];
                bone.LocalRotation = _setupRotations[i];
                bone.LocalScale = _setupScales[i];
            }
        }

        State.Apply(Transform);
    }

    private void EnsureBones()
    {
        if (!_bonesFound)
        {
            RefreshBones();
        }
    }

    private void Collect(Transform parent)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            Transform child = parent.GetChild(i);
            _boneIndex[child] = _bones.Count;
            _bones.Add(child);
            _bonesByName.TryAdd(child.Name, child);
            Collect(child);
        }
    }
}
