/*
 * Carries the channel SDK's Java callbacks over to the ChannelAgent handlers.
 * AndroidChannelAgent.Accessor registers the listener before it keeps the accessor. Handlers are
 * tested twice: on arrival, to skip needless work, and again inside the posted task, because they
 * may be removed in between. Two callbacks differ: onMessage caches its text first, and
 * onRefreshUserInfo ignores its argument and pushes the role information back through
 * OnUserInfoGet.
 */
using Engine.Core;
using Engine.Platform.JavaBridge;

namespace Tavrin;

public static partial class AndroidChannelAgent
{
    /// <summary>
    /// The listener the SDK calls on its Java threads ("com.tavrin.channelagent.IEventListener").
    /// Each method only reads the object it was given, builds the record and posts a task to the
    /// main thread; a task runs the callback installed when it runs. An answer whose callback is
    /// not installed when it arrives is dropped.
    /// </summary>
    public sealed class ChannelAgentEventListener : JavaProxy
    {
        /// <summary>
        /// Index i serves as both enum value and array position, so LoginKey must run from 0
        /// without gaps up to count; a gap at 3 would yield the name "3". The names are also the
        /// Java map's keys, so renaming a member changes what onLogin looks up.
        /// </summary>
        private static readonly string[] KeyNames = Enumerable.Range(0, (int)LoginKey.count).Select(i => ((LoginKey)i).ToString()).ToArray();

        public ChannelAgentEventListener() : base("com.tavrin.channelagent.IEventListener")
        {
        }

        public void onInit(string? result)
        {
            if (ChannelAgent.InitHandler is not null)
                ToMainThread.PostTask(() => ChannelAgent.InitHandler?.Invoke(result));
        }

        public void onLogin(JavaObject login)
        {
            if (ChannelAgent.LoginHandler is null)
                return;
            // Null strings become empty, but DynamicParams keeps its null.
            var data = new LoginData
            {
                AccountId = login.Call<string>("GetAccountId") ?? string.Empty,
                Token = login.Call<string>("GetToken") ?? string.Empty,
                UserName = login.Call<string>("GetUserName") ?? string.Empty,
                Error = login.Call<string>("GetError") ?? string.Empty,
                DynamicParams = login.Call<string[]>("GetDynamicParams"),
                TimeStamp = login.Call<string>("GetTimeStamp") ?? string.Empty,
            };
            Log.Info("onLogin SetCustomArray ");
            var map = login.Call<JavaObject>("GetCustomArray");
            var custom = new Dictionary<LoginKey, string>();
            // Without a map the dictionary stays empty, so CustomArray is not null for the
            // handler.
            if (map is not null)
            {
                for (int i = 0; i < KeyNames.Length; i++)
                {
                    // Asking containsKey first keeps an absent key out of the dictionary, while a
                    // key present with a null value is stored as empty text.
                    if (map.Call<bool>("containsKey", KeyNames[i]))
                        custom[(LoginKey)i] = map.Call<string>("get", KeyNames[i]) ?? string.Empty;
                }
            }
            data.CustomArray = custom;
            ToMainThread.PostTask(() => ChannelAgent.LoginHandler?.Invoke(data));
        }

        public void onMai(JavaObject result)
        {
            if (ChannelAgent.MaiHandler is null)
                return;
            // Unlike in onLogin, null strings are passed on unchanged.
            var data = new MaiData
            {
                SessionId = result.Call<string>("GetSessionId"),
                TimeStamp = result.Call<string>("GetTimeStamp"),
                Error = result.Call<string>("GetError"),
                UserData = result.Call<string>("GetUserData"),
            };
            ToMainThread.PostTask(() => ChannelAgent.MaiHandler?.Invoke(data));
        }

        public void onLogout(object? reason)
        {
            if (ChannelAgent.LogoutHandler is null)
                return;
            // The reason is turned into text before posting, so the task captures only a string;
            // null stays null.
            string? text = reason switch
            {
                null => null,
                string s => s,
                JavaObject o => o.Call<string>("toString"),
                _ => reason.ToString(),
            };
            ToMainThread.PostTask(() => ChannelAgent.LogoutHandler?.Invoke(text));
        }

        public void onRefreshUserInfo(object? info)
        {
            if (ChannelAgent.RefreshHandler is not null)
                ToMainThread.PostTask(() =>
                {
                    // OnUserInfoGet throws when no refresh handler is installed, hence this second
                    // test.
                    if (ChannelAgent.RefreshHandler is not null)
                        OnUserInfoGet();
                });
        }

        public void onRequestExit()
        {
            if (ChannelAgent.ExitHandler is not null)
                ToMainThread.PostTask(() => ChannelAgent.ExitHandler?.Invoke());
        }

        public void onMessage(string? param)
        {
            // Caching comes before the handler test, so a message arriving without a handler still
            // reaches the cache.
            ChannelAgent.CacheMessage(param);
            if (ChannelAgent.MessageHandler is not null)
                ToMainThread.PostTask(() => ChannelAgent.MessageHandler?.Invoke(param));
        }
    }
}
