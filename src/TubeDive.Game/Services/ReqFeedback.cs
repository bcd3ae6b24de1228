namespace TubeDive.Game.Services;

/// <summary>The body of a feedback submission, sent as <c>{"pjt_id":3,"version":"…","star":4,"feedback":"…"}</c>.</summary>
public sealed class ReqFeedback
{
    public int pjt_id;

    public string version = string.Empty;

    public int star;

    public string feedback = string.Empty;
}
