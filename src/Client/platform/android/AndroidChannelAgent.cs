using Engine.Core;
using Engine.Platform.JavaBridge;

namespace Tavrin;

/// <summary>
/// The Java side of the channel SDK bridge: every call to the accessor
/// "com.tavrin.channelagent.Accessor", the user-information push before the calls that need it,
/// and the listener the SDK answers through. The accessor is looked up on first use and kept only
/// once its listener is registered; a failed look-up is tried again on the next use.
/// </summary>
public static partial class AndroidChannelAgent
{
    private const string accessorClassName = "com.tavrin.channelagent.Accessor";
    private const string userInfoClassName = "com.tavrin.channelagent.UserInfo";
    private const string maiRequestClassName = "com.tavrin.channelagent.MaiRequest";

    private static JavaObject? activity;
    private static readonly ChannelAgentEventListener javaListener = new();

    internal static void Init() => Accessor().Call("Init");

    internal static void Login()
    {
        OnUserInfoGet();
        Accessor().Call("Login");
    }

    internal static void Logout()
    {
        OnUserInfoGet();
        Accessor().Call("Logout");
    }

    internal static string? AgentId() => Accessor().Call<string>("AgentId");

    /// <summary>The account variant the accessor reports ("AccountVariant"); nothing calls it.</summary>
    public static string? GetAccountVariant() => Accessor().Call<string>("AccountVariant");

    internal static void Mai(MaiRequest request)
    {
        OnUserInfoGet();
        var javaRequest = JavaVM.GetClass(maiRequestClassName).NewObject();
        var accessor = Accessor();
        javaRequest.Call("SetOrderId", request.OrderId);
        javaRequest.Call("SetProductId", request.ProductId);
        javaRequest.Call("SetProductName", request.ProductName);
        javaRequest.Call("SetProductDescription", request.ProductDescription);
        javaRequest.Call("SetCount", request.Count);
        javaRequest.Call("SetMoneyAmount", request.MoneyAmount);
        javaRequest.Call("SetCurrencyAmount", request.CurrencyAmount);
        javaRequest.Call("SetCurrencyName", request.CurrencyName);
        accessor.Call("Mai", javaRequest);
    }

    internal static void BehaviourTrigger(BehaviourType behaviour)
    {
        OnUserInfoGet();
        Accessor().Call("OnBehaviourTrigger", behaviour.ToString());
    }

    internal static void BehaviourTriggerParam(BehaviourType behaviour, string[] arg)
    {
        OnUserInfoGet();
        Log.Info("BehaviourTriggerParam arg = " + arg);
        Accessor().Call("BehaviourTriggerParam", behaviour.ToString(), arg);
    }

    internal static void FacebookActive(string type) => Accessor().Call("FacebookActive", type);

    internal static void GetPlatInfo(PlatInfo into)
    {
        var info = Accessor().Call<JavaObject>("GetPlatInfo") ?? throw new JavaException(accessorClassName + ".GetPlatInfo returned null");
        into.FacebookShow = info.Call<int>("GetFacebookShow");
        into.MoreBuyShow = info.Call<int>("GetMoreMaiShow");
        into.FacebookEffectShow = info.Call<int>("GetFacebookEffectShow");
        into.EvalShow = info.Call<int>("GetEvalShow");
        into.ZoneId = info.Call<string>("GetPlatInfoZoneId");
        into.IsReady = info.Call<bool>("GetPlatInfoReady");
    }

    internal static void ConnectPlatGM() => Accessor().Call("ConnectPlatGM");

    /// <summary>Asks the activity to end the game (accessor "ExitGame").</summary>
    public static void ExitGame() => Accessor().Call("ExitGame");

    /// <summary>
    /// Pushes the role information: the scripts' refresh action fills <see cref="ChannelAgent.UserData"/>,
    /// its 17 fields go into a new Java user-info object, and the accessor gets it. Without a
    /// refresh action nothing is sent and the caller gets the error.
    /// </summary>
    public static void OnUserInfoGet()
    {
        var refresh = ChannelAgent.RefreshHandler
            ?? throw new InvalidOperationException("ChannelAgent: no user-info refresh action is installed (SetUserInfoRefreshAction); nothing was sent to the channel");
        var javaInfo = JavaVM.GetClass(userInfoClassName).NewObject();
        var data = ChannelAgent.UserData;
        refresh(data);
        javaInfo.Call("SetRoleId", data.RoleId);
        javaInfo.Call("SetRoleName", data.RoleName);
        javaInfo.Call("SetRoleLevel", data.RoleLevel);
        javaInfo.Call("SetProfession", data.Profession);
        javaInfo.Call("SetZoneId", data.ZoneId);
        javaInfo.Call("SetZoneName", data.ZoneName);
        javaInfo.Call("SetCurrency", data.Currency);
        javaInfo.Call("SetDiamond", data.Diamond);
        javaInfo.Call("SetVip", data.Vip);
        javaInfo.Call("SetPartyName", data.PartyName);
        javaInfo.Call("SetSign", data.Sign);
        javaInfo.Call("SetAccountId", data.AccountId);
        javaInfo.Call("SetLoginUrl", data.LoginUrl);
        javaInfo.Call("SetChargeUrl", data.ChargeUrl);
        javaInfo.Call("SetIP", data.IP);
        javaInfo.Call("SetRoleCreateTime", data.RoleCreateTime);
        javaInfo.Call("SetRoleCapability", data.RoleCapability);
        Accessor().Call("OnUserInfoGet", javaInfo);
    }

    private static JavaObject Accessor()
    {
        if (activity is not null)
            return activity;
        var found = JavaVM.GetClass(accessorClassName).CallStatic<JavaObject>("Singleton")
            ?? throw new JavaException(accessorClassName + ".Singleton returned null");
        found.Call("SetEventListener", javaListener);
        activity = found;
        return found;
    }

    /// <summary>Forgets the accessor (tests swap the Java stand-ins).</summary>
    internal static void Reset() => activity = null;
}
