using System.Collections;
using Engine.Http;

namespace Game;

/// <summary>The outcome of one GET request made by a start-up routine: the reply text, or the error of a connection or HTTP failure or of a body too long to keep.</summary>
internal sealed class HttpReply
{
    public string? Text { get; private set; }

    public string? Error { get; private set; }

    /// <summary>Sends the request and waits, one frame at a time, until it is done.</summary>
    public IEnumerator Get(string url)
    {
        using var request = HttpRequest.Get(url).Send();
        while (!request.IsDone)
            yield return null;
        // A body refused for its length is cut short: an error, never a reply.
        if (request.IsNetworkError || request.IsHttpError || request.IsSinkError)
            Error = request.Error ?? "HTTP " + request.ResponseCode;
        else
            Text = request.DownloadHandler.Text;
    }
}
