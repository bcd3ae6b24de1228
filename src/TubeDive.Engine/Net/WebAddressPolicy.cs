namespace TubeDive.Engine.Net;

/// <summary>
/// Which addresses the game may send to: HTTPS anywhere, plain HTTP only to this machine
/// (tests and local servers). Everything else is refused before a byte leaves the game.
/// </summary>
internal static class WebAddressPolicy
{
    /// <summary>True with the parsed address when it may be used; false with a reason otherwise.</summary>
    public static bool TryCheck(string? url, out Uri uri, out string error)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url))
        {
            error = "no address is set";
            return false;
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? parsed) || string.IsNullOrEmpty(parsed.Host))
        {
            error = $"'{Shorten(url)}' is not an absolute http(s) address";
            return false;
        }

        if (parsed.Scheme == Uri.UriSchemeHttps)
        {
            uri = parsed;
            error = string.Empty;
            return true;
        }

        if (parsed.Scheme == Uri.UriSchemeHttp)
        {
            if (parsed.IsLoopback)
            {
                uri = parsed;
                error = string.Empty;
                return true;
            }

            error = $"'{ForLog(parsed)}' uses plain http; only https is allowed, except to this machine";
            return false;
        }

        error = $"'{ForLog(parsed)}' is not an http(s) address";
        return false;
    }

    /// <summary>The address without user name, password or query, fit for a log line.</summary>
    public static string ForLog(Uri uri) =>
        uri.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped);

    private static string Shorten(string text) => text.Length <= 80 ? text : text[..80] + "…";
}
