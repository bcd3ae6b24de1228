namespace TubeDive.Engine.Scenes;

/// <summary>
/// An object template: a name, a tag known without building, and a builder that fills a fresh
/// root object (components, children, authored fields). Copies are made with Instantiate.
/// </summary>
public sealed class Prefab
{
    private readonly Action<GameObject> _build;

    public Prefab(string name, Action<GameObject> build, string tag = GameObject.Untagged, int layer = 0)
    {
        Name = name;
        Tag = tag;
        Layer = layer;
        _build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string Name { get; }

    public string Tag { get; }

    public int Layer { get; }

    internal void Build(GameObject root) => _build(root);

    public override string ToString() => $"prefab {Name} ({Tag})";
}
