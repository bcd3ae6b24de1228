using TubeDive.Game.Demo;
using TubeDive.Game.Tests.Support;

namespace TubeDive.Game.Tests.Demo;

/// <summary>A headless host opened straight at one of the demo scenes, stepped once so it is live.</summary>
internal static class DemoHost
{
    public static GameTestHost Open(string name)
    {
        var game = new GameTestHost(DemoScenes.CreateBuildList(), startScene: DemoScenes.IndexOf(name));
        game.Step();
        Assert.Equal(name, game.Host.SceneManager.ActiveScene.Name);
        return game;
    }
}
