using TubeDive.Engine.Storage;
using TubeDive.Game.Flow;

namespace TubeDive.Game.Bot;

/// <summary>
/// A fresh save that starts the game on one level scene, as a first pass through the levels
/// reaches it: the level number is the scene's number and the level order stands at it.
/// </summary>
public static class ScenePlaySave
{
    /// <summary>
    /// Writes the save for scene <paramref name="sceneNumber"/> (1 to the number of level scenes)
    /// into <paramref name="dataDirectory"/>, which should hold no save yet.
    /// </summary>
    public static void Write(string dataDirectory, int sceneNumber)
    {
        if (sceneNumber < 1 || sceneNumber > GameConfig.LEVEL_SCENE_COUNT)
        {
            throw new ArgumentOutOfRangeException(nameof(sceneNumber), sceneNumber, $"a level scene is numbered 1 to {GameConfig.LEVEL_SCENE_COUNT}");
        }

        var order = new FakeLevelData(GameConfig.LEVEL_SCENE_COUNT) { currentLevelId = sceneNumber - 1 };
        Directory.CreateDirectory(dataDirectory);
        var store = new PreferenceStore(dataDirectory);
        store.Apply(new PreferenceChanges()
            .SetInt(DBKey.CURRENT_LEVEL, sceneNumber)
            .SetString(DBKey.LEVEL_DATA, PlainJson.Serialize(order)));
        if (store.LastWriteFailed)
        {
            throw new IOException($"The save for scene {sceneNumber} could not be written in {dataDirectory}.");
        }
    }
}
