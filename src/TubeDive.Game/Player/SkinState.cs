using TubeDive.Engine.Scenes;

namespace TubeDive.Game.Player;

/// <summary>
/// The variants of one character model, all children of the model's root: 0 plain,
/// 1 with plastic mask tubes, 2 with bamboo tubes.
/// </summary>
[Serializable]
public sealed class SkinState
{
    public List<GameObject> skinsState = new();
}
