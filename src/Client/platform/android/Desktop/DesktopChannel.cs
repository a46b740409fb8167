/*
 * Builds an in-process accessor object and registers it with the Java bridge, so the game's
 * channel calls run against local code. Install must run first: it registers the "Singleton"
 * getter and the two recording classes. The game then hands over a listener through
 * SetEventListener, and Init, Login, Logout and Mai reply to it through Answer. Request objects
 * store their setter values in a side table, which Values copies out when the object is passed to
 * the accessor.
 */
using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Platform.JavaBridge;

namespace Tavrin;

/// <summary>
/// The desktop channel behind "com.tavrin.channelagent.Accessor": logs in with the account of the
/// platform settings (no account: a login result carrying the error), answers pay requests with
/// <see cref="PayAnswer"/>'s error text ("" is paid), and records what the game reported. Its
/// answers reach the registered listener on the Java thread, as a device's SDK would.
/// </summary>
public static class DesktopChannel
{
    /// <summary>
    /// Ties each recording object to its setter values without keeping the object alive; an entry
    /// can go once its object is collected.
    /// </summary>
    private static readonly ConditionalWeakTable<JavaObject, ConcurrentDictionary<string, object?>> recorded = new();
    private static JavaProxy? listener;

    /// <summary>The error text of a pay request's result ("" when paid), from its setter values; null pays everything.</summary>
    public static Func<IReadOnlyDictionary<string, object?>, string>? PayAnswer { get; set; }

    private const int MaxCalls = 256;

    /// <summary>The last accessor calls seen (up to 256), by name, in order (tests read them).</summary>
    public static ConcurrentQueue<string> Calls { get; } = new();

    /// <summary>The last user-info and pay-request values pushed, by setter name.</summary>
    public static IReadOnlyDictionary<string, object?> LastUserInfo { get; private set; } = new Dictionary<string, object?>();

    public static IReadOnlyDictionary<string, object?> LastPayRequest { get; private set; } = new Dictionary<string, object?>();

    /// <summary>The listener the game registered (null before the first accessor use).</summary>
    public static JavaProxy? Listener => listener;

    /// <summary>Calls a listener method on the Java thread, as the SDK would.</summary>
    public static void Answer(string method, params object?[] args)
    {
        // With no listener registered the answer is dropped, not queued, so a call made before
        // SetEventListener gets no reply.
        if (listener is JavaProxy l)
            JavaVM.JavaThread.Call(l, method, args);
    }

    /// <summary>
    /// Builds a new accessor and registers it. The listener and the call log start empty, but
    /// PayAnswer, LastUserInfo and LastPayRequest keep their values across a second Install.
    /// </summary>
    public static void Install()
    {
        listener = null;
        while (Calls.TryDequeue(out _))
        {
        }
        var accessorClass = new JavaClass("com.tavrin.channelagent.Accessor");
        var accessor = new JavaObject(accessorClass);
        // Wraps each accessor method so its name is logged before the body runs; a body that
        // throws still leaves its call in the log.
        void Define(string name, Func<object?[], object?> body) => accessor.Define(name, a =>
        {
            Calls.Enqueue(name);
            // Drops the oldest names first: the 257th call pushes out the first.
            while (Calls.Count > MaxCalls)
                Calls.TryDequeue(out _);
            return body(a);
        });
        Define("SetEventListener", a =>
        {
            // A missing argument, or one that is not a JavaProxy, clears the listener.
            listener = a.Length > 0 ? a[0] as JavaProxy : null;
            return null;
        });
        Define("Init", _ => Then(() => Answer("onInit", "success")));
        Define("OnUserInfoGet", a => Then(() => LastUserInfo = Values(a)));
        Define("Login", _ => Then(() => Answer("onLogin", LoginObject())));
        Define("Logout", _ => Then(() => Answer("onLogout", "logout")));
        // The request is copied and published in LastPayRequest before PayAnswer runs, so the hook
        // can already read it there. Without a hook the error is "", which means paid.
        Define("Mai", a => Then(() =>
        {
            var request = Values(a);
            LastPayRequest = request;
            string error = PayAnswer?.Invoke(request) ?? string.Empty;
            Answer("onMai", PayResult(request, error));
        }));
        Define("AgentId", _ => "desktop");
        Define("AccountVariant", _ => "desktop");
        Define("OnBehaviourTrigger", a => Then(() => Log.Info("Accessor: behaviour " + a[0])));
        // A second argument that is not a string array is logged as 0 values.
        Define("BehaviourTriggerParam", a => Then(() => Log.Info("Accessor: behaviour " + a[0] + " with " + ((a[1] as string[])?.Length ?? 0) + " values")));
        Define("FacebookActive", _ => null);
        Define("GetPlatInfo", _ => PlatInfoObject());
        Define("ConnectPlatGM", _ => null);
        Define("ExitGame", _ =>
        {
            Log.Info("Accessor: ExitGame, the player quits");
            Application.Quit();
            return null;
        });
        // The lambda returns the one accessor built above, so every Singleton call shares its
        // state.
        JavaVM.Register(accessorClass.DefineStatic("Singleton", _ => accessor));
        JavaVM.Register(RecordingClass("com.tavrin.channelagent.UserInfo"));
        JavaVM.Register(RecordingClass("com.tavrin.channelagent.MaiRequest"));
    }

    /// <summary>
    /// Runs the action at once, on the calling thread, and returns null so that a void action fits
    /// the accessor's method signature.
    /// </summary>
    private static object? Then(Action action)
    {
        action();
        return null;
    }

    /// <summary>A class whose objects keep their setters' values ("SetX" stores X).</summary>
    private static JavaClass RecordingClass(string name)
    {
        var cls = new JavaClass(name);
        return cls.DefineConstructor(_ =>
        {
            var o = new JavaObject(cls);
            var values = new ConcurrentDictionary<string, object?>();
            foreach (var setter in Setters)
            {
                // Cuts the three letters "Set": SetOrderId("A1") stores "A1" under "OrderId".
                // Setting again overwrites, and a call without arguments stores null.
                string key = setter[3..];
                o.Define(setter, a =>
                {
                    values[key] = a.Length > 0 ? a[0] : null;
                    return null;
                });
            }
            recorded.Add(o, values);
            return o;
        });
    }

    /// <summary>
    /// Returns a copy, so later setter calls do not change a published snapshot. An argument that
    /// no recording class made gives an empty dictionary, not an error.
    /// </summary>
    private static IReadOnlyDictionary<string, object?> Values(object?[] args) =>
        args.Length > 0 && args[0] is JavaObject o && recorded.TryGetValue(o, out var values)
            ? new Dictionary<string, object?>(values)
            : new Dictionary<string, object?>();

    private static JavaObject LoginObject()
    {
        var account = PlatformSettings.Current.channel;
        // Decided once per login: an empty account id still produces a full result, with GetError
        // carrying the message.
        bool known = account.accountId.Length > 0;
        var login = new JavaObject(new JavaClass("com.tavrin.channelagent.LoginResult"));
        login.Define("GetAccountId", _ => account.accountId)
            .Define("GetToken", _ => account.token)
            .Define("GetUserName", _ => account.userName)
            .Define("GetError", _ => known ? string.Empty : "no channel account: set channel.accountId in " + PlatformSettings.FileName)
            .Define("GetDynamicParams", _ => Array.Empty<string>())
            .Define("GetTimeStamp", _ => DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString())
            .Define("GetCustomArray", _ => MapObject(new Dictionary<string, string> { ["AccountType"] = "desktop" }));
        return login;
    }

    private static JavaObject PayResult(IReadOnlyDictionary<string, object?> request, string error)
    {
        var result = new JavaObject(new JavaClass("com.tavrin.channelagent.MaiResult"));
        // Made outside the getter so repeated GetSessionId reads agree, whereas GetTimeStamp is
        // computed anew on each read.
        string session = Guid.NewGuid().ToString("N");
        // GetUserData echoes the request's OrderId, so "A1" set on the request comes back as "A1";
        // a missing or non-string value comes back as "".
        result.Define("GetSessionId", _ => session)
            .Define("GetTimeStamp", _ => DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString())
            .Define("GetError", _ => error)
            .Define("GetUserData", _ => request.GetValueOrDefault("OrderId") as string ?? string.Empty);
        return result;
    }

    private static JavaObject PlatInfoObject() =>
        new JavaObject(new JavaClass("com.tavrin.channelagent.PlatInfo"))
            .Define("GetFacebookShow", _ => 0)
            .Define("GetMoreMaiShow", _ => 0)
            .Define("GetFacebookEffectShow", _ => 0)
            .Define("GetEvalShow", _ => 0)
            .Define("GetPlatInfoZoneId", _ => "desktop")
            .Define("GetPlatInfoReady", _ => true);

    /// <summary>
    /// Offers only containsKey and get. A key that is not a string counts as absent: false from
    /// one, null from the other.
    /// </summary>
    internal static JavaObject MapObject(IReadOnlyDictionary<string, string> entries) =>
        new JavaObject(new JavaClass("java.util.HashMap"))
            .Define("containsKey", a => a.Length > 0 && a[0] is string k && entries.ContainsKey(k))
            .Define("get", a => a.Length > 0 && a[0] is string k ? entries.GetValueOrDefault(k) : null);

    /// <summary>
    /// Shared by the UserInfo and MaiRequest classes, so both accept every name here. A new setter
    /// must be added to be recorded, and must keep the "Set" prefix that the key is cut from.
    /// </summary>
    private static readonly string[] Setters =
    [
        "SetRoleId", "SetRoleName", "SetRoleLevel", "SetProfession", "SetZoneId", "SetZoneName", "SetCurrency", "SetDiamond", "SetVip",
        "SetPartyName", "SetSign", "SetAccountId", "SetLoginUrl", "SetChargeUrl", "SetIP", "SetRoleCreateTime", "SetRoleCapability",
        "SetOrderId", "SetProductId", "SetProductName", "SetProductDescription", "SetCount", "SetMoneyAmount", "SetCurrencyAmount", "SetCurrencyName",
    ];
}
