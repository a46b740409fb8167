/*
 * Runs the manager's debug script download against a local HTTP server that serves one good
 * script, one oversized body and 404 for other paths. The package info singleton supplies the base
 * address and script names, the world is stepped until the load routine ends, and the loader must
 * then hold only the good script.
 */
using System.Text;
using Game;
using TestKit;

namespace Client.Tests.Host.Lua;

/// <summary>The micro-player mode's debug scripts, fetched from a loopback server.</summary>
public sealed class DebugScriptTests
{
    [Fact]
    public void FailedDownloadsAreLoggedAndNeverBecomeOverrideScripts()
    {
        int requests = 0;
        using var server = new LoopbackHttpServer(async context =>
        {
            // Requests may be handled on other threads than the test's, so the counter is raised
            // atomically.
            Interlocked.Increment(ref requests);
            if (context.Request.Url!.AbsolutePath == "/dbg/huge.lua")
            {
                // Longer than a download may keep in memory here: cut short, so never a script.
                await context.Response.OutputStream.WriteAsync(Encoding.UTF8.GetBytes("Huge = true --" + new string('-', 256 * 1024)));
                return;
            }
            if (context.Request.Url!.AbsolutePath != "/dbg/good.lua")
            {
                context.Response.StatusCode = 404;
                return;
            }
            await context.Response.OutputStream.WriteAsync(Encoding.UTF8.GetBytes("Good = true"));
        });
        using var host = new LuaHost("");
        // The huge body is over 256 KiB against this 64 KiB limit, so its download is cut off.
        using var limit = new InMemoryDownloadLimit(64 * 1024);
        WebGLPkgInfo.Singleton().SetJsonStr($$"""{"debugLuaUrl": "{{server.BaseUrl}}/dbg", "debugLuas": ["good", "missing", "good", "huge"]}""");
        try
        {
            var routine = host.Manager.StartRoutine(host.Manager.LoadDebugLuaScript());
            host.World.Driver.StepUntilReal(() => routine.IsDone, 20);
            Assert.True(routine.IsDone);

            var loader = host.Manager.Loader!;
            Assert.Equal(["good"], loader.debugLuaData!.Keys);
            // Four names are listed but good appears twice and is fetched once, which leaves three
            // requests.
            Assert.Equal(3, requests);
            Assert.Null(loader.ReadFile("huge"));
            Assert.Equal("Good = true", Encoding.UTF8.GetString(loader.ReadFile("good")!));
            Assert.Null(loader.ReadFile("missing"));
            Assert.Contains(host.World.Errors, e => e.StartsWith($"Put debugLuaData ERROR,url={server.BaseUrl}/dbg/missing.lua", StringComparison.Ordinal));
            Assert.Contains(host.World.Errors, e => e == "DebugCount===1");
        }
        finally
        {
            // The singleton is static, so it is released even on failure to keep this server's
            // address out of later tests.
            WebGLPkgInfo.Release();
        }
    }
}
