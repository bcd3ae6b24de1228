namespace TubeDive.Game.Flow;

/// <summary>The keys under which progress is saved.</summary>
public static class DBKey
{
    /// <summary>1 once the player's rating reached the feedback service, else 0.</summary>
    public const string IS_REVIEW = "IS_REVIEW";

    /// <summary>The level number shown to the player.</summary>
    public const string CURRENT_LEVEL = "CURRENT_LEVEL";

    /// <summary>The order of level scenes and the position in it, as JSON.</summary>
    public const string LEVEL_DATA = "LEVEL_DATA";

    /// <summary>Which dive creatures were reached, as JSON.</summary>
    public const string EOL2_DATA = "EOL2_DATA";
}
