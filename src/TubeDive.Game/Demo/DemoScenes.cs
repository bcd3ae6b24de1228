using TubeDive.Engine.Scenes;

namespace TubeDive.Game.Demo;

/// <summary>
/// The engine's showcase: one scene per feature, opened with <c>--demo NAME</c>, each looked
/// at in the window and checked by a picture test. Scene 0 is the list of them; Esc in a demo
/// comes back to it.
/// </summary>
public static class DemoScenes
{
    public const string ListScene = "DemoList";

    /// <summary>The demos' names, in the list's order (scene i + 1).</summary>
    public static readonly IReadOnlyList<string> Names = ["fireworks", "rotation", "lights", "skeleton"];

    /// <summary>The build index of demo <paramref name="name"/>, or −1 for a name that is not one.</summary>
    public static int IndexOf(string name)
    {
        for (int i = 0; i < Names.Count; i++)
        {
            if (Names[i] == name)
            {
                return i + 1;
            }
        }

        return -1;
    }

    public static SceneBuildList CreateBuildList()
    {
        var list = new SceneBuildList(new SceneDefinition(ListScene, DemoListBuilder.Build));
        list.Add(new SceneDefinition("fireworks", FireworksSceneBuilder.Build));
        list.Add(new SceneDefinition("rotation", RotationSceneBuilder.Build));
        list.Add(new SceneDefinition("lights", LightsSceneBuilder.Build));
        list.Add(new SceneDefinition("skeleton", SkeletonSceneBuilder.Build));
        return list;
    }
}
