using System.Globalization;
using System.Text.Json;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Net;
using TubeDive.Engine.Storage;

namespace TubeDive.Engine.Cloud;

/// <summary>
/// Sends written batches to the collector as JSON over HTTPS,
/// <c>{"installation_id":"…","user_properties":{…},"events":[…]}</c>. Each batch is first kept in
/// <c>analytics/outbox/</c>; it is removed once the collector has taken it (a 2xx answer). A
/// failure is tried again after a wait that doubles each time; a batch the collector refuses
/// as bad (a 4xx answer other than 408 or 429) is dropped with a warning. Batches not sent
/// when the game stops go at the next start.
/// </summary>
internal sealed class AnalyticsUploader : IDisposable
{
    /// <summary>At most this many batches wait on disk; beyond it the oldest are dropped.</summary>
    public const int MaxOutboxBatches = 500;

    /// <summary>The largest batch kept for upload; a larger one stays in the day file only.</summary>
    public const int MaxBatchBytes = 16 * 1024 * 1024;

    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = Utf8JsonTextEncoder.Instance };

    private readonly Uri _collector;
    private readonly string _outbox;
    private readonly Func<string> _installationId;
    private readonly Func<IReadOnlyDictionary<string, string>> _userProperties;
    private readonly LocalCloudOptions _options;
    private readonly TimeSpan _timeout;
    private readonly CancellationTokenSource _stop = new();
    private readonly SemaphoreSlim _wake = new(1);
    private readonly Lock _nameGate = new();
    private long _sequence;
    private int _started;

    public AnalyticsUploader(
        Uri collector,
        string outboxDirectory,
        Func<string> installationId,
        Func<IReadOnlyDictionary<string, string>> userProperties,
        LocalCloudOptions options)
    {
        _collector = collector;
        _outbox = outboxDirectory;
        _installationId = installationId;
        _userProperties = userProperties;
        _options = options;
        _timeout = TimeSpan.FromSeconds(options.Settings.RequestTimeoutSeconds);
    }

    /// <summary>Starts sending, beginning with what an earlier run left in the outbox.</summary>
    public void Start()
    {
        if (Interlocked.Exchange(ref _started, 1) == 0)
        {
            _ = Task.Run(RunAsync);
        }
    }

    /// <summary>Keeps a written batch in the outbox and wakes the sender. Called by the writer.</summary>
    public void Add(IReadOnlyList<byte[]> eventLines)
    {
        string path;
        lock (_nameGate)
        {
            long ticks = _options.Time.GetUtcNow().UtcTicks;
            path = Path.Combine(_outbox, string.Create(CultureInfo.InvariantCulture, $"{ticks:D20}-{++_sequence:D6}.json"));
        }

        byte[] body = BuildBody(eventLines);
        if (body.Length > MaxBatchBytes)
        {
            Log.Warning($"An analytics batch of {body.Length} bytes is larger than an upload takes ({MaxBatchBytes}); it stays in the day file only");
            return;
        }

        try
        {
            DurableFile.WriteWhole(path, body);
        }
        catch (Exception ex) when (DurableFile.IsFileSystemFailure(ex))
        {
            Log.Warning($"Could not keep an analytics batch for upload in {_outbox} ({ex.Message}); it stays in the day file only");
            return;
        }

        TrimOutbox();
        Wake();
    }

    public void Dispose()
    {
        if (!_stop.IsCancellationRequested)
        {
            _stop.Cancel();
        }
    }

    private void Wake()
    {
        if (_wake.CurrentCount == 0)
        {
            try
            {
                _wake.Release();
            }
            catch (SemaphoreFullException)
            {
                // Already awake.
            }
        }
    }

    private async Task RunAsync()
    {
        TimeSpan retry = _options.UploadRetryDelay;
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                await _wake.WaitAsync(_stop.Token).ConfigureAwait(false);
                while (NextBatch() is { } batch)
                {
                    if (await SendAsync(batch).ConfigureAwait(false))
                    {
                        retry = _options.UploadRetryDelay;
                        continue;
                    }

                    await Task.Delay(retry, _stop.Token).ConfigureAwait(false);
                    retry = TimeSpan.FromTicks(Math.Min(retry.Ticks * 2, _options.MaxUploadRetryDelay.Ticks));
                }
            }
        }
        catch (OperationCanceledException)
        {
            // The game is stopping; the outbox keeps what was not sent.
        }
        catch (Exception ex)
        {
            Log.Error($"The analytics upload stopped on a fault: {ex}");
        }
    }

    /// <summary>True when the batch is done with (sent, or refused as bad); false to try again later.</summary>
    private async Task<bool> SendAsync(string path)
    {
        byte[] body;
        try
        {
            switch (DurableFile.TryRead(path, MaxBatchBytes, out body))
            {
                case ReadOutcome.Missing:
                    return true;
                case ReadOutcome.TooLarge:
                    Log.Warning($"The analytics batch {path} is larger than {MaxBatchBytes} bytes, more than a batch can hold; it is dropped");
                    return Drop(path);
                case ReadOutcome.NotAFile:
                    Log.Warning($"The analytics batch {path} is a folder; it is dropped");
                    return Drop(path);
            }
        }
        catch (Exception ex) when (DurableFile.IsFileSystemFailure(ex))
        {
            Log.Warning($"Could not read the analytics batch {path} ({ex.Message}); it is dropped");
            return Drop(path);
        }

        using var request = new HttpRequestMessage(HttpMethod.Post, _collector)
        {
            Content = new ByteArrayContent(body),
        };
        request.Content.Headers.TryAddWithoutValidation("Content-Type", "application/json");
        HttpOutcome outcome = await HttpExchange.SendAsync(request, _timeout, _stop.Token, maxReplyBytes: 64 * 1024).ConfigureAwait(false);
        if (outcome.Succeeded)
        {
            return Drop(path);
        }

        if (outcome.StatusCode is >= 400 and < 500 and not 408 and not 429)
        {
            Log.Warning($"The analytics collector refused a batch ({outcome.Error}); it is dropped");
            return Drop(path);
        }

        if (!_stop.IsCancellationRequested)
        {
            Log.Warning($"Analytics upload to {WebAddressPolicy.ForLog(_collector)} failed ({outcome.Error}); it is tried again later");
        }

        return false;
    }

    /// <summary>Removes a batch that is done with; true, it needs no more sending.</summary>
    private static bool Drop(string path)
    {
        DurableFile.TryDelete(path);
        return true;
    }

    private string? NextBatch()
    {
        try
        {
            if (!Directory.Exists(_outbox))
            {
                return null;
            }

            return Directory.EnumerateFiles(_outbox, "*.json").Order(StringComparer.Ordinal).FirstOrDefault();
        }
        catch (Exception ex) when (DurableFile.IsFileSystemFailure(ex))
        {
            Log.Warning($"Could not look into the analytics outbox {_outbox} ({ex.Message})");
            return null;
        }
    }

    private void TrimOutbox()
    {
        try
        {
            var batches = Directory.EnumerateFiles(_outbox, "*.json").Order(StringComparer.Ordinal).ToList();
            int excess = batches.Count - MaxOutboxBatches;
            if (excess <= 0)
            {
                return;
            }

            foreach (string old in batches.Take(excess))
            {
                DurableFile.TryDelete(old);
            }

            Log.Warning($"The analytics outbox holds more than {MaxOutboxBatches} batches; the {excess} oldest were dropped");
        }
        catch (Exception ex) when (DurableFile.IsFileSystemFailure(ex))
        {
            // The outbox is trimmed again with the next batch.
        }
    }

    private byte[] BuildBody(IReadOnlyList<byte[]> eventLines)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, WriterOptions))
        {
            json.WriteStartObject();
            json.WriteString("installation_id", _installationId());
            json.WriteStartObject("user_properties");
            foreach (var (name, value) in _userProperties().OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                json.WriteString(name, value);
            }

            json.WriteEndObject();
            json.WriteStartArray("events");
            foreach (byte[] line in eventLines)
            {
                json.WriteRawValue(line, skipInputValidation: true);
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        return buffer.ToArray();
    }
}
