using System.Globalization;
using System.Text;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Storage;

namespace TubeDive;

/// <summary>
/// Appends log lines to a file, each with its UTC time and level, flushed as written, one line
/// per call whatever the message holds. The file is rotated so it never grows without end: the
/// previous run's file, and a file about to pass its size cap, becomes the old copy
/// (<c>name.1</c>, replacing the one before). A file that cannot be opened or written is
/// reported once and then left alone; a rotation that fails is reported once and the lines go
/// on in the same file. The game goes on either way. A link at the log's path is replaced by a
/// new file, never written through; rotating renames over the old copy, link or not.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>The size a log file does not grow past (unless rotating it fails).</summary>
    public const long DefaultMaxBytes = 4L * 1024 * 1024;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly object _gate = new();
    private readonly TextWriter _problems;
    private readonly long _maxBytes;
    private readonly int _newLineBytes = Environment.NewLine.Length;
    private StreamWriter? _writer;

    // Bytes in the current file, counted as written: the file is never asked for its size per line.
    private long _written;

    // The size past which the next line first rotates the file; moved on after a failed rotation.
    private long _rotateAt;
    private bool _rotationReported;

    /// <param name="path">The log file; its folder is created if missing.</param>
    /// <param name="problems">Where a failure is reported; standard error by default.</param>
    /// <param name="maxBytes">The size cap of one file.</param>
    public FileLogSink(string path, TextWriter? problems = null, long maxBytes = DefaultMaxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        Path = path;
        OldCopyPath = path + ".1";
        _problems = problems ?? Console.Error;
        _maxBytes = maxBytes;
        _rotateAt = maxBytes;
        try
        {
            // Each run starts a fresh file. An empty one is not moved: it would push out the old copy.
            var existing = new FileInfo(path);
            bool moveFailed = existing.Exists && existing.Length > 0 && !TryMoveToOldCopy();
            _writer = Open(out _written);
            if (moveFailed)
            {
                _rotateAt = _written + _maxBytes;
            }
        }
        catch (Exception ex) when (DurableFile.IsFileSystemFailure(ex))
        {
            Report("cannot open the log file", ex, "logging to the console only");
        }
    }

    public string Path { get; }

    /// <summary>Where the file goes when it is rotated.</summary>
    public string OldCopyPath { get; }

    /// <summary>Whether lines still reach the file.</summary>
    public bool IsOpen
    {
        get
        {
            lock (_gate)
            {
                return _writer != null;
            }
        }
    }

    public void Write(in LogEntry entry)
    {
        string level = entry.Level switch
        {
            LogLevel.Warning => "warning",
            LogLevel.Error => "error",
            _ => "info",
        };
        string stamp = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        string line = $"{stamp} [{level}] {LogLine.Escape(entry.Message)}";
        int bytes = Utf8.GetByteCount(line) + _newLineBytes;
        lock (_gate)
        {
            if (_writer == null)
            {
                return;
            }

            try
            {
                if (_written > 0 && _written + bytes > _rotateAt)
                {
                    Rotate();
                }

                _writer.WriteLine(line);
                _written += bytes;
            }
            catch (Exception ex) when (DurableFile.IsFileSystemFailure(ex))
            {
                Close();
                Report("cannot write the log file", ex, "logging to the console only");
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            Close();
        }
    }

    /// <summary>
    /// Moves the full file aside and goes on in a new one. Should the new one not open, the
    /// lines go on through the old handle, now in the old copy, so none is lost.
    /// </summary>
    private void Rotate()
    {
        if (!TryMoveToOldCopy())
        {
            return;
        }

        StreamWriter next;
        long length;
        try
        {
            next = Open(out length);
        }
        catch (Exception ex) when (DurableFile.IsFileSystemFailure(ex))
        {
            RotationFailed(ex);
            return;
        }

        Close();
        _writer = next;
        _written = length;
        _rotateAt = _maxBytes;
    }

    private bool TryMoveToOldCopy()
    {
        try
        {
            File.Move(Path, OldCopyPath, overwrite: true);
            return true;
        }
        catch (Exception ex) when (DurableFile.IsFileSystemFailure(ex))
        {
            RotationFailed(ex);
            return false;
        }
    }

    /// <summary>Reported the first time only; the next try comes after another cap's worth of lines.</summary>
    private void RotationFailed(Exception ex)
    {
        _rotateAt = _written + _maxBytes;
        if (!_rotationReported)
        {
            _rotationReported = true;
            Report("cannot rotate the log file", ex, "the lines go on in the same file");
        }
    }

    private StreamWriter Open(out long length)
    {
        FileStream stream = DurableFile.OpenAppend(Path);
        length = stream.Length;
        return new StreamWriter(stream, Utf8) { AutoFlush = true };
    }

    private void Close()
    {
        StreamWriter? writer = _writer;
        _writer = null;
        try
        {
            writer?.Dispose();
        }
        catch (Exception ex) when (DurableFile.IsFileSystemFailure(ex))
        {
            // Whatever was left unwritten is lost with the file.
        }
    }

    private void Report(string what, Exception ex, string outcome)
    {
        try
        {
            _problems.WriteLine($"TubeDive: {what} {Path}: {ex.Message}; {outcome}");
        }
        catch (IOException)
        {
        }
    }
}
