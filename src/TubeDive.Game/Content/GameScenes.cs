using TubeDive.Engine.Scenes;
using TubeDive.Game.Flow;

namespace TubeDive.Game.Content;

/// <summary>
/// The game's build list: 0 the loading scene, 1 the dive, 2–8 the seven level scenes.
/// The loading scene holds the single instances that live across scenes; the dive and the
/// level scenes are filled in by their own builders as they are authored.
/// </summary>
public static class GameScenes
{
    public static SceneBuildList CreateBuildList()
    {
        var list = new SceneBuildList(
            new SceneDefinition(SceneNames.Loading, BuildLoading),
            new SceneDefinition(SceneNames.EOL2, BuildEmpty));
        for (int level = 1; level <= GameConfig.LEVEL_SCENE_COUNT; level++)
        {
            list.Add(new SceneDefinition(SceneNames.MapLevel(level), BuildEmpty));
        }

        return list;
    }

    private static void BuildLoading(Scene scene)
    {
        var debug = scene.CreateObject("DebugLog");
        debug.AddComponent<DebugLog>().logEnable = true;

        var db = scene.CreateObject("DBController");
        db.AddComponent<DBController>().dontDestroyOverload = true;
    }

    private static void BuildEmpty(Scene scene)
    {
    }
}
