using System.Diagnostics;
using Engine.Core;
using Engine.Scripting;

namespace Tavrin;

/// <summary>The hall build's pay entry for the scripts: the pay program beside the packed files, or the hall's websocket.</summary>
[LuaClass]
public sealed class QQPay
{
    public const string PayProgram = "WindowsFormsApplication3.exe";

    /// <summary>Starts the pay program of the packed-files folder with the url as its one argument.</summary>
    public static void pay(string url)
    {
        var start = new ProcessStartInfo(Path.Combine(Application.PackedFilesPath, PayProgram)) { UseShellExecute = false };
        start.ArgumentList.Add(url ?? string.Empty);
        using var _ = Process.Start(start);
    }

    /// <summary>Logs the url without its query (it carries the pay parameters) and pays through the hall's websocket.</summary>
    public static void OpenUrlPay(string url)
    {
        string text = url ?? string.Empty;
        int query = text.IndexOfAny(['?', '#']);
        Log.Error("OpenUrlPay " + (query < 0 ? text : text[..query]));
        var agent = QQPC.QQGameAgent.getInstance() ?? throw new InvalidOperationException("QQPay: there is no game-hall agent");
        agent.WebSocketPay(text);
    }
}
