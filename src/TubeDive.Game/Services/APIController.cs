using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Storage;

namespace TubeDive.Game.Services;

/// <summary>Sends the player's rating and comment to the feedback service. Make a new one for each submission.</summary>
public sealed class APIController
{
    /// <summary>The path of the feedback call under the base address.</summary>
    public const string SEND_FEEDBACK = "feedback/send_feedback";

    public int pjtId;

    public APIRequest? requestAPI;

    public APIHeaders contentType;

    public APIController()
    {
        pjtId = 3;
        contentType = new APIHeaders("Content-Type", "application/json");
        requestAPI = APIRequest.Instance;
    }

    /// <summary>
    /// Posts <c>{"pjt_id":3,"version":"…","star":…,"feedback":"…"}</c>; the callback gets
    /// (error, answer) once, on the main thread. A null error means the service took it.
    /// </summary>
    public void SendFeedback(int star, string feedback, Action<string?, ResBase?>? callback)
    {
        var headers = new List<APIHeaders> { contentType };
        var request = new ReqFeedback
        {
            pjt_id = pjtId,
            version = ApplicationVersion.Text,
            star = star,
            feedback = feedback ?? string.Empty,
        };

        if (requestAPI == null)
        {
            Log.Error("Feedback not sent: there is no APIRequest in the game");
            callback?.Invoke("The feedback service is not available", null);
            return;
        }

        requestAPI.Request(APIRequest.APIMethod.Post, SEND_FEEDBACK, PlainJson.Serialize(request), headers, callback);
    }
}
