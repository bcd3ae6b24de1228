namespace TubeDive.Engine.Animation;

/// <summary>
/// The named animations of a 2D skeleton, authored once and shareable between characters
/// built alike. Each animation is an <see cref="AnimationClip"/> whose curve paths are bone
/// names; its <see cref="AnimationClip.Loop"/> flag is its default play count (for ever, or once).
/// </summary>
public sealed class SkeletalAnimationSet
{
    private readonly List<AnimationClip> _animations = new();
    private readonly Dictionary<string, AnimationClip> _byName = new(StringComparer.Ordinal);

    public SkeletalAnimationSet(string name = "skeleton") => Name = name;

    public string Name { get; }

    public IReadOnlyList<AnimationClip> Animations => _animations;

    /// <summary>Adds an animation; names must be unique.</summary>
    public SkeletalAnimationSet Add(AnimationClip animation)
    {
        ArgumentNullException.ThrowIfNull(animation);
        if (!_byName.TryAdd(animation.Name, animation))
        {
            throw new ArgumentException($"Skeleton '{Name}' already has an animation '{animation.Name}'.", nameof(animation));
        }

        _animations.Add(animation);
        return this;
    }

    public AnimationClip? Find(string name) => _byName.TryGetValue(name, out var animation) ? animation : null;
}
