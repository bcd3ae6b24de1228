using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.Animation;

/// <summary>A clip's curves resolved to the transforms they drive under one root, looked up once.</summary>
internal sealed class ClipBinding
{
    private ClipBinding(AnimationClip clip, Transform?[] targets)
    {
        Clip = clip;
        Targets = targets;
        Version = clip.Version;
    }

    public AnimationClip Clip { get; }

    public Transform?[] Targets { get; }

    public int Version { get; }

    public bool IsCurrent => Version == Clip.Version;

    /// <summary>Resolves each curve path with <paramref name="find"/>.</summary>
    public static ClipBinding Create(AnimationClip clip, Func<string, Transform?> find)
    {
        var curves = clip.Curves;
        var targets = new Transform?[curves.Count];
        for (int i = 0; i < targets.Length; i++)
        {
            targets[i] = find(curves[i].Path);
        }

        return new ClipBinding(clip, targets);
    }

    /// <summary>"" is the root; otherwise '/'-separated child names from it.</summary>
    public static Transform? FindByPath(Transform root, string path) => path.Length == 0 ? root : root.Find(path);
}
