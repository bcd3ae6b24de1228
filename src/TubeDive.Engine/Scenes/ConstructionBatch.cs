namespace TubeDive.Engine.Scenes;

/// <summary>The components created by one scene or prefab build, woken together when it ends.</summary>
internal sealed class ConstructionBatch
{
    public ConstructionBatch(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    public List<Component> Components { get; } = new();
}
