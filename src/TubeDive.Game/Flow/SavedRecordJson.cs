using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using TubeDive.Engine.Storage;

namespace TubeDive.Game.Flow;

/// <summary>
/// The saved records' JSON, generated at compile time: the same text as the plain-record
/// reflection reader and writer, but reading the progress at start-up costs no reflection.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(FakeLevelData))]
[JsonSerializable(typeof(EOL2ReachedObstacle))]
internal sealed partial class SavedRecordJson : JsonSerializerContext
{
    // A context of its own: the generated Default may not be made yet when this runs.
    private static readonly JsonSerializerOptions Plain = PlainJson.OptionsFor(new SavedRecordJson());

    public static JsonTypeInfo<FakeLevelData> LevelOrder { get; } = (JsonTypeInfo<FakeLevelData>)Plain.GetTypeInfo(typeof(FakeLevelData));

    public static JsonTypeInfo<EOL2ReachedObstacle> Creatures { get; } = (JsonTypeInfo<EOL2ReachedObstacle>)Plain.GetTypeInfo(typeof(EOL2ReachedObstacle));

    /// <summary>
    /// Makes the metadata now rather than at the first read of the saves: the loading scene's
    /// builder calls it, so a desktop start does it on a worker while the window opens.
    /// </summary>
    public static void Prepare() => RuntimeHelpers.RunClassConstructor(typeof(SavedRecordJson).TypeHandle);
}
