using TubeDive.Engine.Rendering;

namespace TubeDive.Game.Dive;

/// <summary>One sea creature of the dive: its name, its picture and the depth at which the diver meets it.</summary>
public sealed class CreatureAndDepth
{
    public string name = string.Empty;

    public Sprite? spriteImage;

    /// <summary>Depth in tubes (one tube is one unit of depth).</summary>
    public float depth;
}
