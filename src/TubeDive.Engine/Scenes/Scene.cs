using System.Numerics;
using TubeDive.Engine.Hosting;

namespace TubeDive.Engine.Scenes;

/// <summary>One loaded (or loading) scene: its name, build index and root objects in order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(World world, string name, int buildIndex)
    {
        World = world;
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Position in the build list; −1 for scenes outside it (the keep-across-loads scene).</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; }

    /// <summary>
    /// This scene's ambient light, haze, shadow and wireframe settings: the scene's builder sets
    /// them, and the view uses the active scene's, so nothing carries over from the scene before.
    /// </summary>
    public Rendering.RenderSettings RenderSettings { get; } = new();

    public GameHost Host => World.Host;

    public int RootCount => _roots.Count;

    public IReadOnlyList<GameObject> RootObjects => _roots;

    internal World World { get; }

    internal List<GameObject> Roots => _roots;

    /// <summary>
    /// Creates an object in this scene, under <paramref name="parent"/> if given. Used by scene
    /// builders and prefabs: inside a build the object's components wake when the build ends.
    /// </summary>
    public GameObject CreateObject(string name, Transform? parent = null) => World.CreateObject(name, this, parent);

    /// <summary>Builds a copy of a prefab in this scene.</summary>
    public GameObject Instantiate(Prefab prefab, Transform? parent = null) => World.Instantiate(prefab, parent, this);

    public GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        World.Instantiate(prefab, parent, this, position, rotation);

    internal int IndexOfRoot(GameObject gameObject) => _roots.IndexOf(gameObject);

    internal void MoveRoot(GameObject gameObject, int index)
    {
        if (_roots.Remove(gameObject))
        {
            _roots.Insert(Math.Clamp(index, 0, _roots.Count), gameObject);
        }
    }

    public override string ToString() => $"{Name} (#{BuildIndex})";
}
