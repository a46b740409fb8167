using System.Collections;
using Engine.Core;
using Tavrin;

namespace Game;

public sealed partial class GameStart
{
    private const int initQueryRetries = 5;

    /// <summary>
    /// Micro-player mode: feeds the asset manager from the init query (6 attempts, each retry a
    /// whole new set-up), then loads the remote manifest and the bundle file list.
    /// </summary>
    private IEnumerator setupRemoteAssetManager()
    {
        var info = WebGLPkgInfo.PkgInfoData;
        var url = string.Format("{0}?v={1}&spid={2}", info.InitUrl(), Application.Version, info.agent_id);
        GameAgent.FileLog("QueryUrl===" + url, true);
        Log.Error("QueryUrl===" + url);
        var reply = new HttpReply();
        yield return reply.Get(url);
        var error = reply.Error;
        var pkg = WebGLPkgInfo.Singleton();
        WebGLPkgInfo.Data? first = null;
        if (error is null)
            first = ReadInitReply(pkg, reply.Text!, out error);
        if (first is null)
        {
            Log.Error(string.Format("initReq fail URL={0},\n Retry Times {1}\n,ERROR={2}", url, reTryTimes, error));
            if (reTryTimes < initQueryRetries)
            {
                reTryTimes++;
                yield return setupAssetManager();
                yield break;
            }
            DialogManager.showMessage("获取配置失败", "获取配置网络地址连接失败，请检查网络后重试", "退出游戏", Util.StopGame);
            yield break;
        }
        reTryTimes = 0;
        AssetManager.DownloadWorkerCount = first.downloadWorkerCount;
        AssetManager.DownloadingURL = first.assetUrl;
        AssetManager.DefualtUrlVariant = first.assetVersion;
        var fileJsonMd5 = first.fileJsonMd5 ?? string.Empty;
        var manifestMd5 = pkg.Info?.manifestMd5 ?? string.Empty;
        var manifest = AssetManager.LoadRemoteManifest("AssetBundle", manifestMd5);
        yield return manifest;
        yield return AssetManager.LoadBundleFileInfo(fileJsonMd5);
        Log.Error("Request Version = " + AssetManager.CalculateVersion());
    }

    /// <summary>Stores the reply (and its packed replacement) on the record singleton; the first record, or null and the reason.</summary>
    private static WebGLPkgInfo.Data? ReadInitReply(WebGLPkgInfo pkg, string text, out string? error)
    {
        error = null;
        Log.Error("QueryStr===" + text);
        GameAgent.FileLog("QueryStr===" + text, true);
        try
        {
            pkg.SetJsonStr(text);
            var first = pkg.Info ?? throw new FormatException("the reply holds no record");
            if (!string.IsNullOrEmpty(first.data))
            {
                if (first.data.Length < 6)
                    throw new FormatException("the packed record is shorter than its filler");
                pkg.SetJsonStr(Util.DecodeB64(first.data[6..]));
            }
            return first;
        }
        catch (Exception e) when (e is FormatException or Engine.Serialization.PlainJsonException)
        {
            error = e.Message;
            return null;
        }
    }
}
