namespace TubeDive.Engine.Scenes;

/// <summary>The scenes the game can load; a scene's build index is its position here.</summary>
public sealed class SceneBuildList
{
    private readonly List<SceneDefinition> _scenes = new();

    public SceneBuildList(params SceneDefinition[] scenes)
    {
        foreach (var scene in scenes)
        {
            Add(scene);
        }
    }

    public int Count => _scenes.Count;

    public SceneDefinition this[int buildIndex] => _scenes[buildIndex];

    public SceneBuildList Add(SceneDefinition scene)
    {
        if (IndexOf(scene.Name) >= 0)
        {
            throw new ArgumentException($"The build list already has a scene named '{scene.Name}'.", nameof(scene));
        }

        _scenes.Add(scene);
        return this;
    }

    /// <summary>Build index of the scene with that exact name, or −1.</summary>
    public int IndexOf(string name)
    {
        for (int i = 0; i < _scenes.Count; i++)
        {
            if (_scenes[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }
}
