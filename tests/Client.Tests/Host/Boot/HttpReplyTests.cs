/*
 * Checks that a GET whose body exceeds the in-memory download limit ends with an error and no
 * text, using a loopback server and a lowered limit.
 */
using Game;
using TestKit;

namespace Client.Tests.Host.Boot;

/// <summary>The start-up routines' GET helper: what counts as a reply.</summary>
public sealed class HttpReplyTests
{
    [Fact]
    public void ABodyTooLongToKeepInMemoryIsAnErrorNotAShortenedReply()
    {
        using var limit = new InMemoryDownloadLimit(64 * 1024);
        using var server = new LoopbackHttpServer(async ctx =>
        {
            var block = new byte[16 * 1024];
            Array.Fill(block, (byte)'x');
            // Sixteen blocks of 16 KiB make 256 KiB, four times the 64 KiB limit.
            for (int i = 0; i < 16; i++)
                await ctx.Response.OutputStream.WriteAsync(block);
        });
        var reply = new HttpReply();
        var steps = reply.Get(server.BaseUrl + "/config");
        var until = DateTime.UtcNow.AddSeconds(10);
        // The routine is stepped by hand, for ten seconds at most so a stuck request cannot hang
        // the run.
        while (steps.MoveNext() && DateTime.UtcNow < until)
            Thread.Sleep(2);
        Assert.Null(reply.Text);
        Assert.Contains("more than a download held in memory may have", reply.Error);
    }
}
