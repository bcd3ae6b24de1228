using TubeDive.Engine.Input;
using TubeDive.Engine.Scenes;

namespace TubeDive.Game.Demo;

/// <summary>Esc in a demo goes back to the list of demos.</summary>
public sealed class BackToDemoList : Component
{
    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape))
        {
            SceneManager.LoadScene(0);
        }
    }
}
