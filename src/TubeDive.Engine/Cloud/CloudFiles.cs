using TubeDive.Engine.Storage;

namespace TubeDive.Engine.Cloud;

/// <summary>
/// The cloud files' old names for the durable-file layer, kept only while the last callers
/// move over; new code calls <see cref="DurableFile"/> itself.
/// </summary>
internal static class CloudFiles
{
    public static void WriteAtomic(string path, ReadOnlySpan<byte> content) => DurableFile.WriteWhole(path, content);

    public static void AppendAtomic(string path, ReadOnlySpan<byte> lines) => DurableFile.AppendWhole(path, lines);

    public static void TryDelete(string path) => DurableFile.TryDelete(path);

    public static bool IsFileSystemFailure(Exception ex) => DurableFile.IsFileSystemFailure(ex);
}
