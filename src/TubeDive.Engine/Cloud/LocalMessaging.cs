using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text.Json;
using TubeDive.Engine.Diagnostics;

namespace TubeDive.Engine.Cloud;

/// <summary>
/// Messaging of the local package, the desktop stand-in for push: every JSON object file
/// (<c>*.json</c>, at most 64 KiB) dropped into <c>inbox/</c> arrives as one message, its
/// <c>from</c> member being the sender and its other text members the data; the file is
/// removed once the listeners have had it. A file that is not such an object is moved to <c>inbox/rejected/</c> with a
/// warning (after a short grace, in case it is still being written). The folder is looked at
/// only while someone listens. Each run has its own registration token.
/// </summary>
internal sealed class LocalMessaging : ICloudMessaging, IDisposable
{
    public const int MaxMessageBytes = 64 * 1024;

    private static readonly TimeSpan WriteGrace = TimeSpan.FromSeconds(2);

    private readonly Lock _gate = new();
    private readonly string _inbox;
    private readonly LocalCloudOptions _options;
    private readonly string _token;
    private readonly HashSet<string> _inFlight = new(StringComparer.Ordinal);
    private EventHandler<TokenReceivedEventArgs>? _tokenReceived;
    private EventHandler<MessageReceivedEventArgs>? _messageReceived;
    private Timer? _poll;
    private int _polling;
    private bool _disposed;

    public LocalMessaging(string inboxDirectory, LocalCloudOptions options)
    {
        _inbox = inboxDirectory;
        _options = options;
        Span<byte> bytes = stackalloc byte[32];
        RandomNumberGenerator.Fill(bytes);
        _token = Base64Url.EncodeToString(bytes);
    }

    public event EventHandler<TokenReceivedEventArgs>? TokenReceived
    {
        add
        {
            if (value == null)
            {
                return;
            }

            lock (_gate)
            {
                if (_disposed)
                {
                    return;
                }

                _tokenReceived += value;
            }

            var args = new TokenReceivedEventArgs(_token);
            Dispatch(() =>
            {
                bool stillSubscribed;
                lock (_gate)
                {
                    stillSubscribed = _tokenReceived?.GetInvocationList().Contains(value) == true;
                }

                if (stillSubscribed)
                {
                    value(this, args);
                }
            });
        }

        remove
        {
            lock (_gate)
            {
                _tokenReceived -= value;
            }
        }
    }

    public event EventHandler<MessageReceivedEventArgs>? MessageReceived
    {
        add
        {
            lock (_gate)
            {
                if (_disposed || value == null)
                {
                    return;
                }

                _messageReceived += value;
                _poll ??= new Timer(_ => Poll(), null, TimeSpan.Zero, _options.InboxPollInterval);
            }
        }

        remove
        {
            lock (_gate)
            {
                _messageReceived -= value;
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _poll?.Dispose();
            _poll = null;
            _tokenReceived = null;
            _messageReceived = null;
        }
    }

    private void Dispatch(Action action)
    {
        if (_options.Dispatch is { } dispatch)
        {
            dispatch(action);
        }
        else
        {
            ThreadPool.QueueUserWorkItem(_ => action());
        }
    }

    private void Poll()
    {
        if (Interlocked.Exchange(ref _polling, 1) != 0)
        {
            return;
        }

        try
        {
            lock (_gate)
            {
                if (_disposed || _messageReceived == null)
                {
                    return;
                }
            }

            if (!Directory.Exists(_inbox))
            {
                return;
            }

            foreach (string path in Directory.EnumerateFiles(_inbox, "*.json").Order(StringComparer.Ordinal).ToList())
            {
                lock (_gate)
                {
                    if (_inFlight.Contains(path))
                    {
                        continue;
                    }
                }

                if (TryRead(path, out CloudMessage? message))
                {
                    Deliver(path, message!);
                }
            }
        }
        catch (Exception ex) when (CloudFiles.IsFileSystemFailure(ex))
        {
            Log.Warning($"Could not look into the message inbox {_inbox} ({ex.Message})");
        }
        finally
        {
            Volatile.Write(ref _polling, 0);
        }
    }

    /// <summary>
    /// Hands the message to the listeners; its file is removed once they have had it, so a
    /// message whose delivery never came (the game stopped first) arrives at the next start.
    /// </summary>
    private void Deliver(string path, CloudMessage message)
    {
        lock (_gate)
        {
            _inFlight.Add(path);
        }

        var args = new MessageReceivedEventArgs(message);
        Dispatch(() =>
        {
            EventHandler<MessageReceivedEventArgs>? handlers;
            lock (_gate)
            {
                handlers = _messageReceived;
            }

            try
            {
                handlers?.Invoke(this, args);
            }
            finally
            {
                CloudFiles.TryDelete(path);
                lock (_gate)
                {
                    _inFlight.Remove(path);
                }
            }
        });
    }

    /// <summary>True with a message when the file held one.</summary>
    private bool TryRead(string path, out CloudMessage? message)
    {
        message = null;
        var info = new FileInfo(path);
        string? problem = null;
        try
        {
            if (info.Length > MaxMessageBytes)
            {
                problem = $"it is larger than {MaxMessageBytes / 1024} KiB";
            }
            else
            {
                message = Parse(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path), out problem);
            }
        }
        catch (Exception ex) when (CloudFiles.IsFileSystemFailure(ex))
        {
            return false;
        }

        if (message != null)
        {
            return true;
        }

        if (_options.Time.GetUtcNow() - info.LastWriteTimeUtc < WriteGrace)
        {
            // Perhaps still being written: look again at the next poll.
            return false;
        }

        Reject(path, problem ?? "it cannot be read");
        return false;
    }

    private void Reject(string path, string problem)
    {
        string rejected = Path.Combine(_inbox, "rejected");
        try
        {
            Directory.CreateDirectory(rejected);
            string target = Path.Combine(rejected, Path.GetFileName(path));
            File.Move(path, target, overwrite: true);
            Log.Warning($"Message file {Path.GetFileName(path)} is not a message ({problem}); moved to {target}");
        }
        catch (Exception ex) when (CloudFiles.IsFileSystemFailure(ex))
        {
            Log.Warning($"Message file {path} is not a message ({problem}) and could not be moved aside ({ex.Message})");
            CloudFiles.TryDelete(path);
        }
    }

    private static CloudMessage? Parse(string id, byte[] bytes, out string? problem)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "it does not hold a JSON object";
                return null;
            }

            string from = string.Empty;
            var data = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                if (member.Value.ValueKind != JsonValueKind.String)
                {
                    continue;
                }

                if (member.Name == "from")
                {
                    from = member.Value.GetString()!;
                }
                else
                {
                    data[member.Name] = member.Value.GetString()!;
                }
            }

            problem = null;
            return new CloudMessage(id, from, data);
        }
        catch (JsonException ex)
        {
            problem = $"it is not JSON: {ex.Message}";
            return null;
        }
    }
}
