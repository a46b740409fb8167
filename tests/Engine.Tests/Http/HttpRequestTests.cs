/*
 * Checks HttpRequest against a small server on the loopback address, run inside the test process.
 * Send returns while the transfer goes on, so tests poll IsDone or DownloadedBytes and then read
 * the outcome. That outcome is success or one of three failures kept apart here: a network error,
 * an HTTP error status, or a sink that refused data. Without a sink the body is held in memory up
 * to DownloadBuffer.MaxLength; with one, chunks go to the sink and the request's own data stays
 * empty.
 */
using System.Diagnostics;
using System.Net;
using System.Text;
using Engine.Http;
using TestKit;

namespace Engine.Tests.Http;

public class HttpRequestTests
{
    /// <summary>
    /// Polls with a deadline, so a request that hangs fails its test instead of blocking the whole
    /// run.
    /// </summary>
    private static void WaitDone(HttpRequest request, int seconds = 10)
    {
        var watch = Stopwatch.StartNew();
        while (!request.IsDone)
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(seconds), "request did not finish");
            Thread.Sleep(5);
        }
    }

    [Theory]
    [InlineData(200, "hello", false)]
    [InlineData(204, "", false)]
    [InlineData(404, "missing", true)]
    [InlineData(500, "broken", true)]
    public void StatusAndBodyAreReported(int status, string body, bool httpError)
    {
        using var server = new LoopbackHttpServer(async ctx =>
        {
            ctx.Response.StatusCode = status;
            var bytes = Encoding.UTF8.GetBytes(body);
            // A 204 response may not carry a body, so nothing is written for it.
            if (status != 204) await ctx.Response.OutputStream.WriteAsync(bytes);
        });
        using var request = HttpRequest.Get(server.BaseUrl + "/file?v=1").Send();
        WaitDone(request);

        Assert.Equal(status, request.ResponseCode);
        Assert.False(request.IsNetworkError);
        Assert.Equal(httpError, request.IsHttpError);
        // Error is set exactly when the status counts as an HTTP error; 404 and 500 do, 200 and
        // 204 do not.
        Assert.Equal(httpError, request.Error != null);
        if (httpError) Assert.Contains(status.ToString(), request.Error);
        Assert.Equal(body, request.DownloadHandler.Text);
        Assert.Equal(Encoding.UTF8.GetBytes(body), request.DownloadHandler.Data);
        // Comparing characters with bytes works because the bodies are plain ASCII.
        Assert.Equal(body.Length, request.DownloadedBytes);
        // Holds for the empty 204 body too, where there is no byte count to divide.
        Assert.Equal(1f, request.DownloadProgress);
    }

    [Fact]
    public void CountersMoveWhileTheBodyArrivesInChunks()
    {
        // Starts at zero, so the server stops after each of the first two chunks until the test
        // lets it go on.
        var release = new SemaphoreSlim(0);
        var chunk = new byte[1000];
        Array.Fill(chunk, (byte)'x');
        using var server = new LoopbackHttpServer(async ctx =>
        {
            // The announced length of 3000 is what lets progress be worked out as a fraction while
            // data arrives.
            ctx.Response.ContentLength64 = chunk.Length * 3;
            for (int i = 0; i < 3; i++)
            {
                await ctx.Response.OutputStream.WriteAsync(chunk);
                await ctx.Response.OutputStream.FlushAsync();
                if (i < 2) await release.WaitAsync(TimeSpan.FromSeconds(10));
            }
        });
        using var request = HttpRequest.Get(server.BaseUrl + "/big").Send();

        var seen = new List<(long Bytes, float Progress)>();
        for (int step = 0; step < 2; step++)
        {
            long expected = (step + 1) * chunk.Length;
            var watch = Stopwatch.StartNew();
            while (request.DownloadedBytes < expected && watch.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(5);
            // The server is still holding back at least one chunk, so the request cannot have
            // finished.
            Assert.False(request.IsDone);
            // Noted before the release, since afterwards the next chunk could arrive and change
            // both figures.
            seen.Add((request.DownloadedBytes, request.DownloadProgress));
            release.Release();
        }
        WaitDone(request);

        Assert.Equal(new[] { 1000L, 2000L }, seen.Select(s => s.Bytes));
        // Compared to three decimal places: 1000 of 3000 bytes is 0.333.
        Assert.Equal(1f / 3, seen[0].Progress, 3);
        Assert.Equal(2f / 3, seen[1].Progress, 3);
        Assert.Equal(3000, request.DownloadedBytes);
        Assert.Equal(3000, request.DownloadHandler.Data.Length);
        Assert.Equal(200, request.ResponseCode);
        Assert.Null(request.Error);
    }

    [Fact]
    public void RefusedConnectionIsANetworkErrorWithoutResponseCode()
    {
        // Nothing listens on a free port, so the connection is refused before any response exists
        // and the code stays 0.
        using var request = HttpRequest.Get($"http://127.0.0.1:{LoopbackHttpServer.FreePort()}/x").Send();
        WaitDone(request);

        Assert.True(request.IsNetworkError);
        Assert.False(request.IsHttpError);
        Assert.False(string.IsNullOrEmpty(request.Error));
        Assert.Equal(0, request.ResponseCode);
        Assert.Empty(request.DownloadHandler.Data);
    }

    /// <summary>
    /// The last address is well formed, but its scheme is not HTTP, so it is refused in the same
    /// way.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not a url")]
    [InlineData("ftp://127.0.0.1/x")]
    public void MalformedAddressFailsAtOnce(string url)
    {
        using var request = HttpRequest.Get(url).Send();
        // Checked without waiting: the failure has to be in place when Send returns.
        Assert.True(request.IsDone);
        Assert.True(request.IsNetworkError);
        Assert.Contains("Malformed URL", request.Error);
    }

    [Fact]
    public void DisposeCancelsARunningDownload()
    {
        // Keeps the response open after 100 of the promised 10,000 bytes, so the download cannot
        // end by itself before it is disposed.
        var served = new TaskCompletionSource();
        using var server = new LoopbackHttpServer(async ctx =>
        {
            ctx.Response.ContentLength64 = 10_000;
            await ctx.Response.OutputStream.WriteAsync(new byte[100]);
            await ctx.Response.OutputStream.FlushAsync();
            await served.Task.WaitAsync(TimeSpan.FromSeconds(10));
        });
        var request = HttpRequest.Get(server.BaseUrl + "/slow").Send();
        var watch = Stopwatch.StartNew();
        while (request.DownloadedBytes == 0 && watch.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(5);
        // Called once bytes have arrived, so the headers are already in; that is why the status is
        // still 200 next to the network error.
        request.Dispose();
        WaitDone(request);
        // Lets the server's callback return before the server is disposed at the end of the test.
        served.SetResult();

        Assert.True(request.IsNetworkError);
        Assert.Equal(200, request.ResponseCode);
    }

    private sealed class CountingSink : DownloadSink
    {
        public long Received;
        /// <summary>
        /// The default is out of reach, so a sink refuses nothing unless a test lowers it.
        /// </summary>
        public long RefuseAfter = long.MaxValue;
        public string? Ended;

        protected internal override void Receive(ReadOnlySpan<byte> chunk)
        {
            Received += chunk.Length;
            // Throwing is how a sink refuses data. The chunk is counted first, so Received
            // includes the one that crossed the limit.
            if (Received > RefuseAfter) throw new InvalidDataException($"refused at {Received}");
        }

        protected internal override void Complete() => Ended = "complete";

        protected internal override void Failed(string error) => Ended = "failed: " + error;
    }

    /// <summary>Sends <paramref name="total"/> bytes without a length in 64 KiB writes, or until the client goes.</summary>
    private static LoopbackHttpServer Streaming(long total) => new(async ctx =>
    {
        // Chunked sending announces no total, so the client cannot turn down a large body from its
        // headers.
        ctx.Response.SendChunked = true;
        var block = new byte[65536];
        // Min trims the final block when the total is no multiple of 65536. The 3 MiB used below
        // is one: 48 full blocks.
        for (long sent = 0; sent < total; sent += block.Length)
            await ctx.Response.OutputStream.WriteAsync(block.AsMemory(0, (int)Math.Min(block.Length, total - sent)));
    });

    [Fact]
    public void ABodyPastWhatMemoryMayHoldEndsTheRequestWithAnErrorInsteadOfHanging()
    {
        long old = DownloadBuffer.MaxLength;
        // Lowers the static limit to 1 MiB against a body of 3 MiB. The finally block restores it,
        // as other downloads in the process share it.
        DownloadBuffer.MaxLength = 1 << 20;
        try
        {
            using var server = Streaming(3 << 20);
            using var request = HttpRequest.Get(server.BaseUrl + "/huge").Send();
            WaitDone(request);

            Assert.True(request.IsSinkError);
            Assert.Contains("more than a download held in memory may have", request.Error);
            // The data that would pass the limit is not added to the count.
            Assert.True(request.DownloadedBytes <= 1 << 20);
        }
        finally
        {
            DownloadBuffer.MaxLength = old;
        }
    }

    [Fact]
    public void ASinkGetsTheBodyAsItArrivesAndARefusalStopsTheTransferAtOnce()
    {
        using var server = Streaming(64L << 20);
        var whole = new CountingSink();
        using (var request = HttpRequest.Get(server.BaseUrl + "/whole", whole).Send())
        {
            // Given 30 seconds, because 64 MiB have to pass through the sink.
            WaitDone(request, 30);
            Assert.Null(request.Error);
            Assert.Equal(64L << 20, whole.Received);
            Assert.Equal(64L << 20, request.DownloadedBytes);
            Assert.Empty(request.DownloadHandler.Data);
            Assert.Equal("complete", whole.Ended);
        }

        var refusing = new CountingSink { RefuseAfter = 100_000 };
        using (var request = HttpRequest.Get(server.BaseUrl + "/refused", refusing).Send())
        {
            WaitDone(request);
            Assert.True(request.IsSinkError);
            Assert.False(request.IsNetworkError);
            Assert.StartsWith("refused at", request.Error);
            // The limit is 100,000, and the margin up to 300,000 allows for the chunk that crossed
            // it. It is still far below the 67,108,864 bytes on offer, so the transfer really
            // stopped.
            Assert.True(refusing.Received < 300_000, $"{refusing.Received} bytes reached the sink");
            Assert.StartsWith("failed: refused at", refusing.Ended);
        }
    }

    /// <summary>
    /// The 302 is sent without a Location header, so there is nothing to follow and the request
    /// reports 302 itself.
    /// </summary>
    [Theory]
    [InlineData(404)]
    [InlineData(204)]
    [InlineData(302)]
    public void ASinkIsNotFedTheBodyOfAnUnsuccessfulResponse(int status)
    {
        using var server = new LoopbackHttpServer(async ctx =>
        {
            ctx.Response.StatusCode = status;
            if (status != 204) await ctx.Response.OutputStream.WriteAsync("<html>not the file</html>"u8.ToArray());
        });
        var sink = new CountingSink();
        using var request = HttpRequest.Get(server.BaseUrl + "/x", sink).Send();
        WaitDone(request);

        Assert.Equal(status, request.ResponseCode);
        Assert.Equal(0, sink.Received);
        // A 204 is a success with nothing in it, so the sink completes; 404 and 302 end in Failed.
        // The text before the colon is enough to tell them apart.
        Assert.Equal(status == 204 ? "complete" : "failed", sink.Ended?.Split(':')[0]);
    }
}
