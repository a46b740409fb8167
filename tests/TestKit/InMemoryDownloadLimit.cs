using Engine.Http;

namespace TestKit;

/// <summary>Lowers the largest body a download keeps in memory until disposed (so a test can pass it cheaply).</summary>
public sealed class InMemoryDownloadLimit : IDisposable
{
    private readonly long old = DownloadBuffer.MaxLength;

    public InMemoryDownloadLimit(long bytes) => DownloadBuffer.MaxLength = bytes;

    public void Dispose() => DownloadBuffer.MaxLength = old;
}
