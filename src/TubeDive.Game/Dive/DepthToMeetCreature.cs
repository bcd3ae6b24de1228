namespace TubeDive.Game.Dive;

/// <summary>The dive's creature table: every creature with its depth, shallowest first and deepest last.</summary>
public sealed class DepthToMeetCreature
{
    public List<CreatureAndDepth> creaturesAndTheirDepth = new();
}
