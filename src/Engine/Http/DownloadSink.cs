namespace Engine.Http;

/// <summary>
/// Where an <see cref="HttpRequest"/> puts the body of a successful (2xx) response, chunk by chunk
/// on the transfer's background thread, in order. A sink that throws refuses the body: the
/// transfer stops at once and the request ends with <see cref="HttpRequest.IsSinkError"/> and the
/// exception's message as its error. Exactly one of <see cref="Complete"/> and <see cref="Failed"/>
/// is called once the transfer ends, before the request reports done.
/// </summary>
public abstract class DownloadSink
{
    /// <summary>One more piece of the body.</summary>
    protected internal abstract void Receive(ReadOnlySpan<byte> chunk);

    /// <summary>The whole body was received (possibly nothing, for an empty or 204 response).</summary>
    protected internal virtual void Complete()
    {
    }

    /// <summary>The transfer ended without a whole successful body (refused, cut, cancelled, an error status).</summary>
    protected internal virtual void Failed(string error)
    {
    }
}
