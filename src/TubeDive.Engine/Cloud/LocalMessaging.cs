using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Unicode;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Storage;

namespace TubeDive.Engine.Cloud;

/// <summary>
/// Messaging of the local package, the desktop stand-in for push: every JSON object file
/// (<c>*.json</c>, at most 64 KiB) dropped into <c>inbox/</c> arrives as one message, its
/// <c>from</c> member being the sender and its other text members the data; the file is
/// removed once the listeners have had it. A file that is not such an object (too large, not
/// UTF-8, not JSON, a sender that is not a string, a link to nothing) is moved to
/// <c>inbox/rejected/</c> with one warning (after a short grace, in case it is still being
/// written); reads never go past the size cap, whatever a link leads to. The folder is looked
/// at only while someone listens, and a poll that fails is said once and tried again. Each run
/// has its own registration token.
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
    private readonly Dictionary<string, DateTime> _leftAlone = new(StringComparer.Ordinal);
    private EventHandler<TokenReceivedEventArgs>? _tokenReceived;
    private EventHandler<MessageReceivedEventArgs>? _messageReceived;
    private Timer? _poll;
    private int _polling;

    // Both touched only by the poll, which never runs twice at once.
    private bool _pollFaultReported;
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

            // Folders too: one named like a message is reported rather than passed over in silence.
            var entries = Directory.EnumerateFileSystemEntries(_inbox, "*.json").Order(StringComparer.Ordinal).ToList();
            foreach (string path in entries)
            {
                lock (_gate)
                {
                    if (_inFlight.Contains(path))
                    {
                        continue;
                    }
                }

                LookAt(path);
            }

            ForgetGone(entries);
            _pollFaultReported = false;
        }
        catch (Exception ex)
        {
            // Whatever went wrong, the timer goes on and the next poll looks again; said once, not every poll.
            if (!_pollFaultReported)
            {
                _pollFaultReported = true;
                Log.Warning(DurableFile.IsFileSystemFailure(ex)
                    ? $"Could not look into the message inbox {_inbox} ({ex.Message})"
                    : $"Looking into the message inbox {_inbox} failed; it is looked at again ({ex})");
            }
        }
        finally
        {
            Volatile.Write(ref _polling, 0);
        }
    }

    /// <summary>Delivers the entry at <paramref name="path"/>, or sets it aside when it can never be one.</summary>
    private void LookAt(string path)
    {
        if (IsLeftAlone(path))
        {
            return;
        }

        CloudMessage? message;
        try
        {
            if (!TryRead(path, out message))
            {
                return;
            }
        }
        catch (Exception ex) when (!DurableFile.IsFileSystemFailure(ex))
        {
            // A file no check foresaw must not hold up the messages behind it.
            Reject(path, $"reading it failed: {ex.Message}");
            return;
        }

        Deliver(path, message!);
    }

    /// <summary>
    /// True with a message when the file held one. A file that cannot be one is set aside (when
    /// still unreadable after a short grace, in case it is being written); a folder is reported once.
    /// </summary>
    private bool TryRead(string path, out CloudMessage? message)
    {
        message = null;
        string? problem;
        ReadOutcome outcome;
        byte[] bytes;
        try
        {
            outcome = DurableFile.TryRead(path, MaxMessageBytes, out bytes);
        }
        catch (Exception ex) when (DurableFile.IsFileSystemFailure(ex))
        {
            return RejectAfterGrace(path, $"it cannot be read: {ex.Message}");
        }

        switch (outcome)
        {
            case ReadOutcome.Missing:
                // Gone since the folder was listed, or a link that leads nowhere.
                if (IsLink(path))
                {
                    Reject(path, "it is a link to nothing");
                }

                return false;
            case ReadOutcome.NotAFile:
                LeaveAlone(path, DateTime.MaxValue, $"Message inbox entry {Path.GetFileName(path)} is a folder, not a message file; it is left where it is");
                return false;
            case ReadOutcome.TooLarge:
                // Growing further cannot make it fit: no grace.
                Reject(path, $"it is larger than {MaxMessageBytes / 1024} KiB");
                return false;
        }

        message = Parse(Path.GetFileNameWithoutExtension(path), bytes, out problem);
        return message != null || RejectAfterGrace(path, problem ?? "it cannot be read");
    }

    /// <summary>Sets the file aside unless it was written a moment ago; always false (no message).</summary>
    private bool RejectAfterGrace(string path, string problem)
    {
        if (_options.Time.GetUtcNow() - File.GetLastWriteTimeUtc(path) < WriteGrace)
        {
            // Perhaps still being written: look again at the next poll.
            return false;
        }

        Reject(path, problem);
        return false;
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
        try
        {
            Dispatch(() => DeliverNow(path, args));
        }
        catch
        {
            // Not handed over: the next poll tries again.
            lock (_gate)
            {
                _inFlight.Remove(path);
            }

            throw;
        }
    }

    private void DeliverNow(string path, MessageReceivedEventArgs args)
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
            DurableFile.TryDelete(path);
            lock (_gate)
            {
                _inFlight.Remove(path);
            }
        }
    }

    /// <summary>Moves a file that is no message to <c>inbox/rejected/</c>, with one warning.</summary>
    private void Reject(string path, string problem)
    {
        string name = Path.GetFileName(path);
        string? aside = DurableFile.KeepAside(path, out string? failure, Path.Combine(_inbox, "rejected"));
        if (aside != null)
        {
            Log.Warning($"Message file {name} is not a message ({problem}); moved to {aside}");
            return;
        }

        LeaveAlone(path, File.GetLastWriteTimeUtc(path), $"Message file {name} is not a message ({problem}) and could not be moved aside ({failure}); it is left where it is");
    }

    /// <summary>
    /// Remembers an entry that stays in the inbox although it is no message, so it is reported
    /// once and not read again until it changes (or, for a folder, while it is there).
    /// </summary>
    private void LeaveAlone(string path, DateTime writtenAt, string warning)
    {
        _leftAlone[path] = writtenAt;
        Log.Warning(warning);
    }

    private bool IsLeftAlone(string path) =>
        _leftAlone.TryGetValue(path, out DateTime writtenAt)
        && (writtenAt == DateTime.MaxValue || writtenAt == File.GetLastWriteTimeUtc(path));

    private void ForgetGone(List<string> entries)
    {
        if (_leftAlone.Count == 0)
        {
            return;
        }

        var present = new HashSet<string>(entries, StringComparer.Ordinal);
        foreach (string path in _leftAlone.Keys.ToList())
        {
            if (!present.Contains(path))
            {
                _leftAlone.Remove(path);
            }
        }
    }

    private static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget != null;
        }
        catch (Exception ex) when (DurableFile.IsFileSystemFailure(ex))
        {
            return false;
        }
    }

    private static CloudMessage? Parse(string id, byte[] bytes, out string? problem)
    {
        if (!Utf8.IsValid(bytes))
        {
            problem = "it is not UTF-8 text";
            return null;
        }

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
                    if (member.NameEquals("from"))
                    {
                        problem = $"its sender (from) is {member.Value.ValueKind}, not a string";
                        return null;
                    }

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
        catch (InvalidOperationException ex)
        {
            // An escape that makes no character, such as half of a surrogate pair.
            problem = $"it holds text that is not valid: {ex.Message}";
            return null;
        }
    }
}
