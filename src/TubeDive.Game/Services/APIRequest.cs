using System.Text;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Net;
using TubeDive.Engine.Storage;
using TubeDive.Game.Utils;

namespace TubeDive.Game.Services;

/// <summary>
/// Sends requests to the feedback service and hands each outcome to its callback, exactly
/// once, on the main thread. The base address is the setting <c>feedback_url</c> (or
/// TUBEDIVE_FEEDBACK_URL); it must be https, or plain http to this machine. Every request
/// has the web facility's time-out, so none can hang for ever. Each request keeps its own
/// state in its flow; several may be in flight at once.
/// </summary>
public sealed class APIRequest : Singleton<APIRequest>
{
    public enum APIMethod
    {
        Get = 0,
        Post = 1,
    }

    /// <summary>The feedback service's base address, scheme and host, without a trailing slash.</summary>
    public string BASE_URL => Host.Settings.FeedbackUrl.Trim().TrimEnd('/');

    /// <summary>
    /// Sends <paramref name="body"/> to the base address followed by "/" and <paramref name="param"/>
    /// and returns at once. The callback gets (error, answer): the error text is null on
    /// success; the answer is the reply read as <see cref="ResBase"/>, or null when it is not.
    /// </summary>
    public void Request(APIMethod method, string param, string? body, List<APIHeaders>? headers, Action<string?, ResBase?>? callback)
    {
        _ = RunAsync(method, param, body, headers, (error, text) =>
        {
            ResBase? result = Parse<ResBase>(text);
            Deliver(param, () => callback?.Invoke(error, result));
        });
    }

    /// <summary>
    /// The same, reading a successful reply as <typeparamref name="T"/>: the callback gets
    /// (null, null, value) on success and (error, answer, default) on failure.
    /// </summary>
    public void Request<T>(APIMethod method, string param, string? body, List<APIHeaders>? headers, Action<string?, ResBase?, T?>? callback)
    {
        _ = RunAsync(method, param, body, headers, (error, text) =>
        {
            if (error == null)
            {
                T? value = Parse<T>(text);
                Deliver(param, () => callback?.Invoke(null, null, value));
            }
            else
            {
                ResBase? result = Parse<ResBase>(text);
                Deliver(param, () => callback?.Invoke(error, result, default));
            }
        });
    }

    /// <summary>One request's flow: send, wait without blocking, then finish once on the main thread.</summary>
    private async Task RunAsync(APIMethod method, string param, string? body, List<APIHeaders>? headers, Action<string?, string> finish)
    {
        WebRequestOperation operation;
        try
        {
            operation = Build(method, param, body, headers).Send();
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            string error = $"The request could not be made: {ex.Message}";
            Host.MainThread.Enqueue(() => finish(error, string.Empty));
            return;
        }

        await operation;

        WebRequest request = operation.Request;
        finish(request.Error, request.DownloadText);
    }

    private WebRequest Build(APIMethod method, string param, string? body, List<APIHeaders>? headers)
    {
        string url = BASE_URL + "/" + param;
        WebRequest request;
        if (method == APIMethod.Get)
        {
            request = Host.Web.Get(url);
            if (body != null)
            {
                request.UploadBody = Encoding.UTF8.GetBytes(body);
            }
        }
        else
        {
            request = Host.Web.Post(url);
            request.UploadBody = Encoding.UTF8.GetBytes(body ?? string.Empty);
        }

        if (headers != null)
        {
            foreach (var header in headers)
            {
                if (header != null)
                {
                    request.SetRequestHeader(header.key, header.value);
                }
            }
        }

        return request;
    }

    private static T? Parse<T>(string? text) =>
        !string.IsNullOrWhiteSpace(text) && PlainJson.TryDeserialize(text, out T? value) ? value : default;

    private static void Deliver(string param, Action call)
    {
        try
        {
            call();
        }
        catch (Exception ex)
        {
            // Reported, never retried: the callback has had its one call.
            Log.Error($"The callback of the request {param} failed: {ex}");
        }
    }
}
