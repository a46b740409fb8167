/*
 * Runs the micro-player start-up against two loopback servers: one answers the init query, the
 * other serves the built manifest and file list. The init reply carries the second server's
 * address and the hashes to expect, so the downloads depend on it. Both tests make early queries
 * fail, wait for the version log line, then count queries, failure logs and downloads.
 */
using System.Text;
using Engine.Core;
using Game;
using TestKit;

namespace Client.Tests.Host.Boot;

/// <summary>The micro-player start-up, switched on for the test: init query retries, then the remote manifest and file list.</summary>
public sealed class MicroPlayerTests : IDisposable
{
    private readonly HostRoad road = new();

    /// <summary>
    /// The flag is static, so it is set before any boot and put back in Dispose for the tests that
    /// follow.
    /// </summary>
    public MicroPlayerTests() => GameStart.microPlayer = true;

    public void Dispose()
    {
        GameStart.microPlayer = RunTimeDetails.IsMicroPlayer;
        WebGLPkgInfo.Release();
        road.Dispose();
    }

    [Fact]
    public void AnInitQueryThatFailsFiveTimesThenAnswersLoadsTheManifestAndFileListOnce()
    {
        using var bundles = new BundleUpdateServer(road.Build.DownloadDirectory);
        var fileListMd5 = Util.FileMd5(Path.Combine(road.Build.DownloadDirectory, "file_json.txt"));
        var replacement = $$"""{"manifestMd5": "{{road.Build.ManifestBundle.Md5}}"}""";
        // The outer manifest hash is deliberately "wrong"; the right one sits in "data", as Base64
        // JSON after six filler characters. The boot must take the inner value over the outer one.
        var reply = $$"""{"manifestMd5": "wrong", "fileJsonMd5": "{{fileListMd5}}", "assetUrl": "{{bundles.BaseUrl}}", "downloadWorkerCount": 2, "data": "xxxxxx{{Util.EncodeB64(replacement)}}"}""";
        int queries = 0;
        string? query = null;
        using var init = new LoopbackHttpServer(async context =>
        {
            // Queries 1 to 5 get status 503 and the sixth gets the reply, so six queries and five
            // failure logs are expected.
            if (Interlocked.Increment(ref queries) <= 5)
            {
                context.Response.StatusCode = 503;
                return;
            }
            query = context.Request.Url!.PathAndQuery;
            await context.Response.OutputStream.WriteAsync(Encoding.UTF8.GetBytes(reply));
        });
        // The agent id replaces {0}, which gives the path /qq/init_query.php checked below.
        WebGLPkgInfo.UsePackageInfo(new WebGLPkgInfo.PackageInfoData { micro_init = init.BaseUrl + "/{0}/init_query.php", agent_id = "qq" });

        road.UseBootBuildList();
        Engine.Scenes.SceneManager.LoadScene(0);
        road.Step();
        var start = GameObject.Find("GameStart")!.GetComponent<GameStart>()!;
        road.StepUntil(() => road.Logs.Any(l => l.StartsWith("Request Version = ", StringComparison.Ordinal)));

        Assert.Equal(6, queries);
        Assert.Equal($"/qq/init_query.php?v={Application.Version}&spid=qq", query);
        Assert.Equal(5, road.Logs.Count(l => l.StartsWith("initReq fail URL=", StringComparison.Ordinal)));
        Assert.Equal(1, bundles.Requests.Count(r => r.StartsWith("/AssetBundle?", StringComparison.Ordinal)));
        Assert.Equal(1, bundles.Requests.Count(r => r.StartsWith("/file_json.txt", StringComparison.Ordinal)));
        Assert.Equal(road.Build.ManifestBundle.Md5, WebGLPkgInfo.Singleton().Info!.manifestMd5);
        // A success must also set the retry counter back to zero.
        Assert.Equal(0, start.reTryTimes);
    }

    /// <summary>
    /// JSON null parses without an exception but yields no object, so it has to count as a failure
    /// just like an empty body, with or without spaces around it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData(" null ")]
    public void AnEmptyOrNullInitReplyIsAFailedAttemptThatIsRetried(string badReply)
    {
        using var bundles = new BundleUpdateServer(road.Build.DownloadDirectory);
        var fileListMd5 = Util.FileMd5(Path.Combine(road.Build.DownloadDirectory, "file_json.txt"));
        var reply = $$"""{"manifestMd5": "{{road.Build.ManifestBundle.Md5}}", "fileJsonMd5": "{{fileListMd5}}", "assetUrl": "{{bundles.BaseUrl}}", "downloadWorkerCount": 2}""";
        int queries = 0;
        using var init = new LoopbackHttpServer(async context =>
        {
            // Only the first query gets the bad body, so one retry is enough: two queries and one
            // failure log.
            var text = Interlocked.Increment(ref queries) == 1 ? badReply : reply;
            await context.Response.OutputStream.WriteAsync(Encoding.UTF8.GetBytes(text));
        });
        WebGLPkgInfo.UsePackageInfo(new WebGLPkgInfo.PackageInfoData { micro_init = init.BaseUrl + "/init_query.php", agent_id = "qq" });

        road.UseBootBuildList();
        Engine.Scenes.SceneManager.LoadScene(0);
        road.Step();
        road.StepUntil(() => road.Logs.Any(l => l.StartsWith("Request Version = ", StringComparison.Ordinal)));

        Assert.Equal(2, queries);
        Assert.Single(road.Logs, l => l.StartsWith("initReq fail URL=", StringComparison.Ordinal));
        Assert.DoesNotContain(road.Logs, l => l.Contains("NullReferenceException"));
        Assert.Equal(1, bundles.Requests.Count(r => r.StartsWith("/AssetBundle?", StringComparison.Ordinal)));
    }
}
