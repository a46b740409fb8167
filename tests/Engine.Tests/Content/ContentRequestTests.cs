/*
 * Checks how ContentRequest ends when its background work throws: the wait returns, and the reason
 * reaches both OnFailed and the log.
 */
using Engine.Content;
using TestKit;

namespace Engine.Tests.Content;

public class ContentRequestTests : IDisposable
{
    private readonly FrameDriver _driver = new();
    public void Dispose() => _driver.Dispose();

    private sealed class Failing : ContentRequest
    {
        public string? Failure;
        /// <summary>
        /// Starts failing work at once, so the request needs no files.
        /// </summary>
        public Failing() => Start(() => throw new InvalidOperationException("disk on fire"));
        protected override void OnFailed(Exception e) => Failure = e.Message;
    }

    [Fact]
    public void ABackgroundPartThatThrowsEndsTheRequestWithItsReason()
    {
        var request = new Failing();
        // Must return normally and not throw the exception again.
        request.WaitForCompletion();
        Assert.True(request.IsDone);
        Assert.Equal("disk on fire", request.Failure);
        Assert.Contains(_driver.Logs, l => l.Message.Contains("disk on fire"));
    }
}
