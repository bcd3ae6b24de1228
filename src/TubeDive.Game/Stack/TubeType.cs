namespace TubeDive.Game.Stack;

/// <summary>The two kinds of tube the character can carry, and none.</summary>
public enum TubeType
{
    PlasticMask = 0,
    BambooPipe = 1,
    None = 2,
}
