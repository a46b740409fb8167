using System.Text;
using Engine.Core;

namespace Game;

public sealed partial class WebGLPkgInfo
{
    /// <summary>
    /// The record of "PackageInfo.txt": distribution channel, selector endpoints with the times at
    /// which they apply, and the init-query endpoints of the micro-player mode. Keys the file
    /// lacks keep these defaults.
    /// </summary>
    [Serializable]
    public sealed class PackageInfoData
    {
        /// <summary>Selector states, from the local clock.</summary>
        public enum SelectorState
        {
            MiniGame = 0,
            NetReqTemp = 1,
            NetReqOfficial = 2,
        }

        /// <summary>The default init-query address; a configuration value of the game's servers.</summary>
        public const string DefaultInitUrl = "http://localhost/{0}/init_query.php";

        public string agent_id = "dev";
        public string version = Application.Version.Replace(".", string.Empty);
        public long time;
        public string micro_init = DefaultInitUrl;
        public string? micro_init2;
        public int init_ob_size;
        public bool init_ob_flag;
        public string selector_init = string.Empty;
        public string selector_init2 = string.Empty;
        public int selector_ob_size;
        public bool selector_ob_flag;
        public long selector_time1;
        public long selector_time2;
        public string pc_sdk_type = string.Empty;

        private static readonly DateTime epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

        /// <summary>The local clock (tests set another).</summary>
        internal static Func<DateTime> LocalNow = () => DateTime.Now;

        /// <summary>Seconds from 1970-01-01 00:00 UTC (as local time) to the local clock's now, rounded half to even.</summary>
        public static long CurrentTime() => (long)Math.Round((LocalNow() - epoch.ToLocalTime()).TotalSeconds, MidpointRounding.ToEven);

        /// <summary>2 from <see cref="selector_time2"/> on, else 1 from <see cref="selector_time1"/> on, else 0.</summary>
        public SelectorState InitSelectorState
        {
            get
            {
                long now = CurrentTime();
                if (now >= selector_time2) return SelectorState.NetReqOfficial;
                if (now >= selector_time1) return SelectorState.NetReqTemp;
                return SelectorState.MiniGame;
            }
        }

        /// <summary>The selector URL of the current state; the empty text in state 0.</summary>
        public string SelectorUrl()
        {
            string url;
            switch (InitSelectorState)
            {
                case SelectorState.MiniGame:
                    return string.Empty;
                case SelectorState.NetReqTemp when !string.IsNullOrEmpty(selector_init2):
                    url = selector_init2;
                    break;
                default:
                    url = selector_init;
                    break;
            }
            return urlObDecode(url, selector_ob_flag, selector_ob_size, agent_id);
        }

        /// <summary>The init-query URL: <see cref="micro_init2"/> before <see cref="time"/>, else <see cref="micro_init"/>.</summary>
        public string InitUrl()
        {
            var url = string.IsNullOrEmpty(micro_init2) || CurrentTime() >= time ? micro_init : micro_init2;
            return urlObDecode(url, init_ob_flag, init_ob_size, agent_id);
        }

        /// <summary>
        /// Drops the filler, decodes Base64 when flagged and puts the agent id in place of "{0}".
        /// Only "{0}" is replaced; other braces stay as they are. A filler longer than the text or
        /// invalid Base64 makes the record invalid: logged, and the empty text is returned.
        /// </summary>
        public static string urlObDecode(string url, bool obFlag, int obSize, string agentId)
        {
            url ??= string.Empty;
            if (obSize > 0)
            {
                if (obSize > url.Length)
                {
                    Log.Error($"WebGLPkgInfo: the filler size {obSize} is longer than the URL \"{url}\"");
                    return string.Empty;
                }
                url = url[obSize..];
            }
            if (obFlag)
            {
                try
                {
                    url = Encoding.UTF8.GetString(Convert.FromBase64String(url));
                }
                catch (FormatException)
                {
                    Log.Error($"WebGLPkgInfo: the URL \"{url}\" is not Base64");
                    return string.Empty;
                }
            }
            return url.Contains("{0}", StringComparison.Ordinal) ? url.Replace("{0}", agentId ?? string.Empty, StringComparison.Ordinal) : url;
        }
    }
}
