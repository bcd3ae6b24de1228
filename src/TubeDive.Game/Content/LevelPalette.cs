/*
 * Fixed colours that LevelSceneBuilder puts into a level scene's render settings, sunlight and
 * sea.
 */
using TubeDive.Engine.Rendering;

namespace TubeDive.Game.Content;

/// <summary>The colours of the level scenes: bright, flat and readable at a glance.</summary>
public static class LevelPalette
{
    /// <summary>
    /// Also the fog colour, with fog running from 110 to 290 units, so distant road and sea fade
    /// into this shade.
    /// </summary>
    public static readonly Color SkyHorizon = Color.FromHex("#B2E2FA");
    public static readonly Color SkyTop = Color.FromHex("#3D8FE0");
    public static readonly Color Water = Color.FromHex("#2EC4C6");
    public static readonly Color WaterDeep = Color.FromHex("#1A8CB4");
    public static readonly Color WaterShallow = Color.FromHex("#52D8CF");
    public static readonly Color Foam = Color.FromHex("#F2FFFC");
    public static readonly Color Road = Color.FromHex("#F4D9A0");
    public static readonly Color RoadEdge = Color.FromHex("#B9854A");
    public static readonly Color Runway = Color.FromHex("#E7B877");
    public static readonly Color Post = Color.FromHex("#8A5A2B");
    public static readonly Color Ambient = new(0.42f, 0.45f, 0.52f);
    /// <summary>
    /// A slightly warm white; the light's 0.7 intensity is set separately, where the sun is built.
    /// </summary>
    public static readonly Color Sun = new(1f, 0.97f, 0.9f);
}
