namespace TubeDive.Engine.Scenes;

/// <summary>How a scene load treats the scenes already loaded. The game only replaces them.</summary>
public enum LoadSceneMode
{
    Single,
}
