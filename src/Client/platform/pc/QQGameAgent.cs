using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine.Core;
using Engine.Platform.WebSockets;
using Engine.Platform.Windows;
using Engine.Serialization;

namespace QQPC;

/// <summary>
/// The game-hall agent: reads the hall's arguments ("id=", "key=", "pfkey=", "port="), connects
/// to the hall's local websocket, obeys its window commands ("boss_key", "bring_to_top"),
/// forwards pay requests and guards the quit: a quit while connected first sends the exit
/// command and closes the connection, and the close then lets the quit through. The open
/// key is never logged.
/// </summary>
public sealed class QQGameAgent : Behaviour
{
    private static readonly JsonWriterOptions Escaping = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private static QQGameAgent? qqGameAgent;
    private static IntPtr m_GameProcessID;

    public static string OpenId = string.Empty;
    public static string OpenKey = string.Empty;
    public static string PfKey = string.Empty;

    public string openID = string.Empty;
    public string openKey = string.Empty;
    public string pfKey = string.Empty;
    public string port = string.Empty;
    public bool isRedyQuit;
    public string pipeName = string.Empty;
    public NamedPipeClient? pipe;
    private WebSocketClient? socket;

    public static QQGameAgent? getInstance() => qqGameAgent;

    /// <summary>The hall connection (null before <see cref="connect"/> and after it closed).</summary>
    public WebSocketClient? Socket => socket;

    /// <summary>
    /// Reads the arguments and connects to "ws://localhost:{port}/websocket/{id}". Missing
    /// arguments, a port that is not a decimal 1-65535 or an empty id log the missing-arguments
    /// line and ask to quit, without connecting.
    /// </summary>
    public void connect()
    {
        var args = Tavrin.GameAgent.Arguments();
        if (args.Length < 2)
        {
            Log.Error("命令行参数缺失!");
            isRedyQuit = true;
            Application.Quit();
            return;
        }
        foreach (var arg in args)
        {
            var parts = arg.Split('=');
            if (parts.Length != 2)
                continue;
            switch (parts[0])
            {
                case "id":
                    openID = OpenId = parts[1];
                    Log.Error("OpenId = " + parts[1]);
                    break;
                case "key":
                    openKey = OpenKey = parts[1];
                    break;
                case "pfkey":
                    pfKey = PfKey = parts[1];
                    break;
                case "port":
                    port = parts[1];
                    break;
            }
        }
        if (openID.Length == 0 || openKey.Length == 0 || !TryPort(port, out int portNumber))
        {
            Log.Error("命令行参数缺失!!");
            isRedyQuit = true;
            Application.Quit();
            return;
        }
        var url = new UriBuilder("ws", "localhost", portNumber, "/websocket/" + Uri.EscapeDataString(openID)).Uri;
        socket = new WebSocketClient(url.AbsoluteUri);
        socket.OnOpen += OnOpen;
        socket.OnMessage += OnMessage;
        socket.OnError += OnError;
        socket.OnClose += OnClose;
        socket.ConnectAsync();
    }

    private static bool TryPort(string text, out int value)
    {
        value = 0;
        return text.Length is > 0 and <= 5 && text.All(char.IsAsciiDigit)
            && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value is >= 1 and <= 65535;
    }

    /// <summary>Sends the pay command when the url holds "param=" exactly once; an error when there is no connection.</summary>
    public void WebSocketPay(string url)
    {
        var client = socket ?? throw new InvalidOperationException("QQGameAgent: no hall connection to pay through");
        var parts = (url ?? string.Empty).Split("param=");
        if (parts.Length != 2)
            return;
        client.Send(Command("pay", parts[1]));
    }

    /// <summary>Agrees to quit: sends the exit command and closes the connection.</summary>
    public void confirmListener()
    {
        isRedyQuit = true;
        if (socket is { ReadyState: 1 } open)
        {
            open.Send(Command("game_exit", null));
            open.CloseAsync();
        }
    }

    /// <summary>Empties the pipe message tool's payload; sends nothing.</summary>
    public void GameExit() => MsgTool.getInstance().WriteNull();

    public static string ToBase64Hmac(string text, string key) =>
        Convert.ToBase64String(HMACSHA1.HashData(Encoding.UTF8.GetBytes(key ?? string.Empty), Encoding.UTF8.GetBytes(text ?? string.Empty)));

    public static IntPtr GetProcessWnd() => m_GameProcessID = _360PC.Win32API.GetProcessWnd();

    private static string Command(string cmd, string? param)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, Escaping))
        {
            w.WriteStartObject();
            w.WriteString("cmd", cmd);
            if (param is not null)
                w.WriteString("param", param);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private void OnOpen() => Log.Error("QQGameAgent onWebSocketOpen");

    private void OnMessage(string text)
    {
        var message = PlainJson.FromJson<QQCmdMessage>(text) ?? new QQCmdMessage();
        Log.Error("QQGameAgent onWebSocketMessage:" + text + "\ncmdMsg:" + message.GetType().Name);
        var windows = RaylibWindowApi.Current;
        switch (message.cmd)
        {
            case "boss_key":
                windows.ShowWindow(GetProcessWnd(), message.show != 0 ? ShowCodes.SW_RESTORE : ShowCodes.SW_HIDE);
                break;
            case "bring_to_top":
                var own = GetProcessWnd();
                if (own != windows.GetForegroundWindow())
                {
                    if (windows.IsIconic(own))
                        windows.ShowWindow(own, ShowCodes.SW_RESTORE);
                    windows.SetForegroundWindow(own);
                }
                break;
        }
    }

    private void OnError(string error) => Log.Error("QQGameAgent onWebSocketError:" + error);

    private void OnClose(string reason)
    {
        Log.Error("QQGameAgent onWebSocketClose:" + reason);
        if (socket is { } client)
        {
            client.OnOpen -= OnOpen;
            client.OnMessage -= OnMessage;
            if (client.ReadyState == 3)
            {
                client.OnError -= OnError;
                client.OnClose -= OnClose;
            }
            else
                client.CloseAsync();
        }
        socket = null;
        isRedyQuit = true;
        Application.Quit();
    }

    /// <summary>
    /// The quit guard: without an open connection the quit goes through; otherwise the first
    /// request sends the exit command and closes, and the quit waits for the close (at most
    /// <see cref="ExitWaitSeconds"/>, so a silent hall cannot keep the game running).
    /// </summary>
    private bool WantsToQuit()
    {
        if (socket is not { } client || client.ReadyState == 3 || (exitSentAt < 0 && client.ReadyState != 1))
        {
            isRedyQuit = true;
            return true;
        }
        if (exitSentAt < 0)
        {
            confirmListener();
            exitSentAt = Time.RealtimeSinceStartup;
            return false;
        }
        return Time.RealtimeSinceStartup - exitSentAt > ExitWaitSeconds;
    }

    public const double ExitWaitSeconds = 5;
    private double exitSentAt = -1;

    protected override void Awake()
    {
        qqGameAgent = this;
        Application.WantsToQuit += WantsToQuit;
    }

    protected override void OnDestroy()
    {
        Application.WantsToQuit -= WantsToQuit;
        if (ReferenceEquals(qqGameAgent, this))
            qqGameAgent = null;
    }

    /// <summary>Back to the start state (tests).</summary>
    internal static void Reset()
    {
        OpenId = OpenKey = PfKey = string.Empty;
        m_GameProcessID = IntPtr.Zero;
    }
}
