using System.Security;

namespace TubeDive.Engine.Storage;

/// <summary>
/// The one place where the game's files are written and read back. A whole write goes to a
/// temporary file in the same folder, created new (never through a file or link already
/// there), flushed to disk, renamed over the old file, and the folder is flushed: a kill at
/// any moment leaves the old file or the new one whole. Reads are bounded: no file, link or
/// device makes the game read more than the cap it asks for.
/// </summary>
public static class DurableFile
{
    private const int MinReadBuffer = 4096;
    private const int CopyBuffer = 81920;

    /// <summary>The one filter for "the file system said no" (missing, refused, full, read-only, odd path).</summary>
    public static bool IsFileSystemFailure(Exception ex) =>
        ex is IOException or UnauthorizedAccessException or NotSupportedException or SecurityException;

    /// <summary>The temporary file a whole write of <paramref name="path"/> goes through.</summary>
    public static string TempPathFor(string path) => path + ".tmp";

    /// <summary>Replaces <paramref name="path"/> with <paramref name="content"/> as one crash-safe step.</summary>
    public static void WriteWhole(string path, ReadOnlySpan<byte> content) => WriteWhole(path, content, TempPathFor(path));

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="content"/> through the temporary file
    /// <paramref name="tempPath"/> (in the same folder). On failure the temporary file is removed
    /// and the exception goes to the caller; the old file is untouched.
    /// </summary>
    public static void WriteWhole(string path, ReadOnlySpan<byte> content, string tempPath)
    {
        string directory = DirectoryOf(path);
        Directory.CreateDirectory(directory);
        try
        {
            WriteNew(tempPath, content);
            File.Move(tempPath, path, overwrite: true);
        }
        catch
        {
            TryDelete(tempPath);
            throw;
        }

        DirectorySync.Flush(directory);
    }

    /// <summary>
    /// Writes <paramref name="content"/> to a file created new at <paramref name="path"/> and
    /// flushes it to disk. Whatever stood there before (a stale temporary file, or a link planted
    /// in its place) is removed first, never written through: only the link goes, not its target.
    /// </summary>
    public static void WriteNew(string path, ReadOnlySpan<byte> content)
    {
        RemoveStale(path);
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0, FileOptions.None);
        stream.Write(content);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>Renames a flushed temporary file over <paramref name="path"/> and flushes the folder.</summary>
    public static void Replace(string tempPath, string path)
    {
        File.Move(tempPath, path, overwrite: true);
        DirectorySync.Flush(DirectoryOf(path));
    }

    /// <summary>
    /// Adds whole lines to <paramref name="path"/> without ever leaving a cut line behind: the
    /// file is copied into a temporary file created new, the lines added to the copy, and the
    /// copy renamed over the original. A link at <paramref name="path"/> is not followed: the
    /// lines start a new file that replaces the link.
    /// Meant for small files (a day's analytics); a long-running log opens <see cref="OpenAppend"/>.
    /// </summary>
    public static void AppendWhole(string path, ReadOnlySpan<byte> lines)
    {
        string directory = DirectoryOf(path);
        Directory.CreateDirectory(directory);
        string temp = TempPathFor(path);
        try
        {
            RemoveStale(temp);

            // One handle on the temporary file from its creation to the rename: nothing planted
            // at its path after the check above can be written through.
            using (var copy = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                if (File.Exists(path) && !IsLink(path))
                {
                    using var old = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
                    old.CopyTo(copy, CopyBuffer);
                }

                copy.Write(lines);
                copy.Flush(flushToDisk: true);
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
    /// Opens <paramref name="path"/> to add lines at its end, for a file written line by line over
    /// a whole run (the log). The caller writes each line with one call, so a kill cuts at most
    /// the last line. A link at <paramref name="path"/> is removed, never written through (nor is
    /// the file a dangling link names created); others may read, rename or remove the file while
    /// it is open.
    /// </summary>
    public static FileStream OpenAppend(string path)
    {
        Directory.CreateDirectory(DirectoryOf(path));
        for (int attempt = 0; ; attempt++)
        {
            RemoveLink(path);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 4096);

            // Opening writes nothing: a link slipped in before the open is caught here, unused.
            if (!IsLink(path))
            {
                return stream;
            }

            stream.Dispose();
            if (attempt == 2)
            {
                throw new IOException($"{path} keeps being replaced by a link");
            }
        }
    }

    /// <summary>
    /// Reads <paramref name="path"/> whole when it holds at most <paramref name="maxBytes"/> bytes.
    /// Never reads more than one byte past the cap, whatever the path leads to (a link to a device
    /// or an endless file is <see cref="ReadOutcome.TooLarge"/>). File system failures other than a
    /// missing file go to the caller.
    /// </summary>
    public static ReadOutcome TryRead(string path, int maxBytes, out byte[] bytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(maxBytes, Array.MaxLength);
        bytes = Array.Empty<byte>();
        if (Directory.Exists(path))
        {
            return ReadOutcome.NotAFile;
        }

        FileStream stream;
        try
        {
            stream = OpenForRead(path);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return ReadOutcome.Missing;
        }

        using (stream)
        {
            // The length a device reports means nothing: read until the end or one byte past the cap.
            int limit = maxBytes + 1;
            var buffer = new byte[InitialBuffer(stream, limit)];
            int filled = 0;
            while (true)
            {
                if (filled == buffer.Length)
                {
                    if (buffer.Length == limit)
                    {
                        return ReadOutcome.TooLarge;
                    }

                    Array.Resize(ref buffer, (int)Math.Min(limit, (long)buffer.Length * 2));
                }

                int read = stream.Read(buffer, filled, buffer.Length - filled);
                if (read == 0)
                {
                    break;
                }

                filled += read;
            }

            Array.Resize(ref buffer, filled);
            bytes = buffer;
            return ReadOutcome.Read;
        }
    }

    /// <summary>Deletes <paramref name="path"/> if it can; a leftover is harmless (replaced or ignored later).</summary>
    public static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception ex) when (IsFileSystemFailure(ex))
        {
            return false;
        }
    }

    /// <summary>
    /// Moves a file that cannot be used out of the way as <c>path.corrupt-&lt;time&gt;</c> (or into
    /// <paramref name="folder"/> when given), never over another kept file. Returns where it went,
    /// or null with the reason in <paramref name="failure"/>.
    /// </summary>
    public static string? KeepAside(string path, out string? failure, string? folder = null)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", System.Globalization.CultureInfo.InvariantCulture);
        string stem = folder is null
            ? $"{path}.corrupt-{stamp}"
            : Path.Combine(folder, Path.GetFileName(path));
        try
        {
            if (folder is not null)
            {
                Directory.CreateDirectory(folder);
            }

            for (int attempt = 0; ; attempt++)
            {
                string aside = attempt == 0 ? stem : $"{stem}-{attempt}";
                if (IsTaken(aside))
                {
                    continue;
                }

                try
                {
                    File.Move(path, aside, overwrite: false);
                }
                catch (IOException) when (IsTaken(aside) && (File.Exists(path) || IsLink(path)))
                {
                    // Taken between the look and the move: try the next name.
                    continue;
                }

                failure = null;
                return aside;
            }
        }
        catch (Exception ex) when (IsFileSystemFailure(ex))
        {
            failure = ex.Message;
            return null;
        }
    }

    /// <summary>
    /// Opens <paramref name="path"/> to read. On Linux it is opened without waiting, so a named
    /// pipe in a file's place (which would wait for a writer for ever) reads as empty instead.
    /// </summary>
    private static FileStream OpenForRead(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            var handle = NonBlockingOpen.OpenRead(path);
            if (handle is not null)
            {
                return new FileStream(handle, FileAccess.Read, bufferSize: 0);
            }

            // The system said no: the ordinary open below says why, as the exception callers expect.
        }

        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
    }

    /// <summary>Room for the whole file as it stands (and one byte to see its end), never past <paramref name="limit"/>.</summary>
    private static int InitialBuffer(FileStream stream, int limit)
    {
        long length = 0;
        try
        {
            length = stream.CanSeek ? stream.Length : 0;
        }
        catch (IOException)
        {
            // Some devices refuse to tell; start small and grow.
        }

        return (int)Math.Min(limit, Math.Max(length + 1, MinReadBuffer));
    }

    private static void RemoveStale(string path)
    {
        if (File.Exists(path) || IsLink(path))
        {
            File.Delete(path);
        }
    }

    private static void RemoveLink(string path)
    {
        if (IsLink(path))
        {
            File.Delete(path);
        }
    }

    private static bool IsTaken(string path) => File.Exists(path) || Directory.Exists(path) || IsLink(path);

    private static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget is not null;
        }
        catch (Exception ex) when (IsFileSystemFailure(ex))
        {
            return false;
        }
    }

    private static string DirectoryOf(string path) =>
        Path.GetDirectoryName(Path.GetFullPath(path)) ?? throw new ArgumentException($"{path} has no folder", nameof(path));
}
