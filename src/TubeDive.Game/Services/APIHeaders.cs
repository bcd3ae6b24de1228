/*
 * Holds a name and value, stored unchecked, which APIRequest sets when building a request.
 */
namespace TubeDive.Game.Services;

/// <summary>One request header.</summary>
public sealed class APIHeaders
{
    public string key;

    public string value;

    public APIHeaders(string key, string value)
    {
        this.key = key;
        this.value = value;
    }
}
