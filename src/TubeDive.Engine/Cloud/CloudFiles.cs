using System.Security;
using TubeDive.Engine.Storage;

namespace TubeDive.Engine.Cloud;

/// <summary>
/// Crash-safe file writes for the package: the new content goes to a temporary file in the
/// same folder, is flushed to disk and renamed over the old file, and the folder is flushed,
/// so a kill at any moment leaves the old file or the new one whole.
/// </summary>
internal static class CloudFiles
{
    public static void WriteAtomic(string path, ReadOnlySpan<byte> content)
    {
        string directory = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(directory);
        string temp = $"{path}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }

        DirectorySync.Flush(directory);
    }

    /// <summary>
    /// Appends whole lines to <paramref name="path"/> without ever leaving a cut line behind: the
    /// file is copied, the lines added to the copy, and the copy renamed over the original.
    /// </summary>
    public static void AppendAtomic(string path, ReadOnlySpan<byte> lines)
    {
        string directory = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(directory);
        string temp = $"{path}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.tmp";
        try
        {
            if (File.Exists(path))
            {
                File.Copy(path, temp, overwrite: true);
            }

            using (var stream = new FileStream(temp, FileMode.Append, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                stream.Write(lines);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }

        DirectorySync.Flush(directory);
    }

    public static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (IsFileSystemFailure(ex))
        {
            // A leftover file is harmless: it is replaced or ignored later.
        }
    }

    public static bool IsFileSystemFailure(Exception ex) =>
        ex is IOException or UnauthorizedAccessException or NotSupportedException or SecurityException;
}
