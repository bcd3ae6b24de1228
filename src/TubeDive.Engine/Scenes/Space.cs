namespace TubeDive.Engine.Scenes;

/// <summary>Whether a move or turn is in the object's own axes or in world axes.</summary>
public enum Space
{
    Self,
    World,
}
