using System.Diagnostics;
using System.Net;
using System.Text;
using Engine.Http;
using TestKit;

namespace Engine.Tests.Http;

public class HttpRequestTests
{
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
            if (status != 204) await ctx.Response.OutputStream.WriteAsync(bytes);
        });
        using var request = HttpRequest.Get(server.BaseUrl + "/file?v=1").Send();
        WaitDone(request);

        Assert.Equal(status, request.ResponseCode);
        Assert.False(request.IsNetworkError);
        Assert.Equal(httpError, request.IsHttpError);
        Assert.Equal(httpError, request.Error != null);
        if (httpError) Assert.Contains(status.ToString(), request.Error);
        Assert.Equal(body, request.DownloadHandler.Text);
        Assert.Equal(Encoding.UTF8.GetBytes(body), request.DownloadHandler.Data);
        Assert.Equal(body.Length, request.DownloadedBytes);
        Assert.Equal(1f, request.DownloadProgress);
    }

    [Fact]
    public void CountersMoveWhileTheBodyArrivesInChunks()
    {
        var release = new SemaphoreSlim(0);
        var chunk = new byte[1000];
        Array.Fill(chunk, (byte)'x');
        using var server = new LoopbackHttpServer(async ctx =>
        {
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
            Assert.False(request.IsDone);
            seen.Add((request.DownloadedBytes, request.DownloadProgress));
            release.Release();
        }
        WaitDone(request);

        Assert.Equal(new[] { 1000L, 2000L }, seen.Select(s => s.Bytes));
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
        using var request = HttpRequest.Get($"http://127.0.0.1:{LoopbackHttpServer.FreePort()}/x").Send();
        WaitDone(request);

        Assert.True(request.IsNetworkError);
        Assert.False(request.IsHttpError);
        Assert.False(string.IsNullOrEmpty(request.Error));
        Assert.Equal(0, request.ResponseCode);
        Assert.Empty(request.DownloadHandler.Data);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not a url")]
    [InlineData("ftp://127.0.0.1/x")]
    public void MalformedAddressFailsAtOnce(string url)
    {
        using var request = HttpRequest.Get(url).Send();
        Assert.True(request.IsDone);
        Assert.True(request.IsNetworkError);
        Assert.Contains("Malformed URL", request.Error);
    }

    [Fact]
    public void DisposeCancelsARunningDownload()
    {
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
        request.Dispose();
        WaitDone(request);
        served.SetResult();

        Assert.True(request.IsNetworkError);
        Assert.Equal(200, request.ResponseCode);
    }
}
