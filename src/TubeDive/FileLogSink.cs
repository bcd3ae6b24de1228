using System.Globalization;
using System.Text;
using TubeDive.Engine.Diagnostics;

namespace TubeDive;

/// <summary>
/// Appends log lines to a file, each with its UTC time and level, flushed as written. A file
/// that cannot be opened or written is reported once and then left alone: the game goes on.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object _gate = new();
    private readonly TextWriter _problems;
    private StreamWriter? _writer;

    /// <param name="path">The log file; its folder is created if missing.</param>
    /// <param name="problems">Where a failure is reported; standard error by default.</param>
    public FileLogSink(string path, TextWriter? problems = null)
    {
        Path = path;
        _problems = problems ?? Console.Error;
        try
        {
            string? folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            _writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true };
        }
        catch (Exception ex) when (IsFileProblem(ex))
        {
            Report("cannot open the log file", ex);
        }
    }

    public string Path { get; }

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
        string message = entry.Message;
        lock (_gate)
        {
            if (_writer == null)
            {
                return;
            }

            try
            {
                _writer.WriteLine($"{stamp} [{level}] {message}");
            }
            catch (Exception ex) when (IsFileProblem(ex))
            {
                Close();
                Report("cannot write the log file", ex);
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

    private void Close()
    {
        StreamWriter? writer = _writer;
        _writer = null;
        try
        {
            writer?.Dispose();
        }
        catch (Exception ex) when (IsFileProblem(ex))
        {
            // Whatever was left unwritten is lost with the file.
        }
    }

    private void Report(string what, Exception ex)
    {
        try
        {
            _problems.WriteLine($"TubeDive: {what} {Path}: {ex.Message}; logging to the console only");
        }
        catch (IOException)
        {
        }
    }

    private static bool IsFileProblem(Exception ex) =>
        ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or System.Security.SecurityException;
}
