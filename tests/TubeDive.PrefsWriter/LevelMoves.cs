using TubeDive.Engine.Hosting;
using TubeDive.Engine.Scenes;
using TubeDive.Game.Flow;

namespace TubeDive.PrefsWriter;

/// <summary>
/// The game's own save controller in a headless host, moving the progress on one level after
/// another, as a run of won levels does, until the process is killed.
/// </summary>
public static class LevelMoves
{
    public static void Run(string dataDirectory)
    {
        var scenes = new SceneBuildList(new SceneDefinition("Saves", scene =>
            scene.CreateObject("DBController").AddComponent<DBController>()));
        using var host = new GameHost(new HeadlessBackend(), new GameHostOptions
        {
            Scenes = scenes,
            DataDirectory = dataDirectory,
        });
        host.RunFrames(1);
        var db = DBController.Instance ?? throw new InvalidOperationException("the save controller did not start");
        Console.Out.WriteLine("ready");
        Console.Out.Flush();

        while (true)
        {
            db.AdvanceLevel();
        }
    }
}
