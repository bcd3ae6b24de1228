using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.Animation;

/// <summary>
/// A named piece of motion of a given length: keyframe curves that drive the local position,
/// rotation or scale of objects under the animated root, and/or a procedural
/// <see cref="ClipPose"/>. Curves are applied first, then the pose function. A clip holds no
/// playing state, so one clip can drive many objects.
/// </summary>
/// <remarks>
/// Curve paths name the driven object: for an <see cref="Animator"/>, '/'-separated child
/// names from the animator's object ("Body/Arm"; "" is the object itself); for a
/// <see cref="SkeletalAnimation2D"/>, a bone name (any object of that name under the root).
/// An object that is missing is skipped.
/// </remarks>
public sealed class AnimationClip
{
    private readonly List<TransformCurve> _curves = new();

    public AnimationClip(string name, float length, bool loop = false, ClipPose? pose = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(length >= 0f) || float.IsInfinity(length))
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, $"Clip '{name}' needs a finite length of 0 seconds or more.");
        }

        Name = name;
        Length = length;
        Loop = loop;
        Pose = pose;
    }

    public string Name { get; }

    /// <summary>Seconds the clip lasts.</summary>
    public float Length { get; }

    /// <summary>Whether the clip starts over at its end (otherwise it holds its last pose).</summary>
    public bool Loop { get; }

    /// <summary>The procedural part, or null.</summary>
    public ClipPose? Pose { get; }

    public int CurveCount => _curves.Count;

    /// <summary>Grows each time a curve is added, so bindings made earlier know to look again.</summary>
    internal int Version { get; private set; }

    internal IReadOnlyList<TransformCurve> Curves => _curves;

    /// <summary>Keys the local position of the object at <paramref name="path"/>.</summary>
    public AnimationClip AnimatePosition(string path, params Keyframe[] keys) => Add(path, CurveProperty.LocalPosition, keys);

    /// <summary>Keys the local rotation of the object at <paramref name="path"/>, as Euler angles in degrees.</summary>
    public AnimationClip AnimateRotation(string path, params Keyframe[] keys) => Add(path, CurveProperty.LocalRotation, keys);

    /// <summary>Keys the local scale of the object at <paramref name="path"/>.</summary>
    public AnimationClip AnimateScale(string path, params Keyframe[] keys) => Add(path, CurveProperty.LocalScale, keys);

    /// <summary>
    /// The time within the clip for <paramref name="time"/> seconds of play: wrapped into
    /// [0, <see cref="Length"/>) when it loops, else held within [0, <see cref="Length"/>].
    /// </summary>
    public float WrapTime(float time)
    {
        if (time <= 0f || Length <= 0f)
        {
            return 0f;
        }

        if (!Loop)
        {
            return Math.Min(time, Length);
        }

        float wrapped = time % Length;
        return wrapped < 0f ? wrapped + Length : wrapped;
    }

    /// <summary>
    /// Poses the objects under <paramref name="root"/> (curve paths are child paths from it)
    /// for <paramref name="time"/> seconds of play. For tools and tests; the animation
    /// components cache their lookups instead.
    /// </summary>
    public void Sample(Transform root, float time)
    {
        ArgumentNullException.ThrowIfNull(root);
        var targets = new Transform?[_curves.Count];
        for (int i = 0; i < targets.Length; i++)
        {
            targets[i] = ClipBinding.FindByPath(root, _curves[i].Path);
        }

        Apply(targets, root, WrapTime(time));
    }

    /// <summary>Applies the curves to their resolved targets, then the pose function, at a clip time.</summary>
    internal void Apply(Transform?[] targets, Transform root, float clipTime)
    {
        int count = Math.Min(targets.Length, _curves.Count);
        for (int i = 0; i < count; i++)
        {
            Transform? target = targets[i];
            if (target != null)
            {
                _curves[i].Apply(target, clipTime);
            }
        }

        Pose?.Invoke(root, clipTime);
    }

    public override string ToString() => $"clip {Name} ({Length} s{(Loop ? ", loops" : string.Empty)})";

    private AnimationClip Add(string path, CurveProperty property, Keyframe[] keys)
    {
        _curves.Add(new TransformCurve(path, property, keys));
        Version++;
        return this;
    }
}
