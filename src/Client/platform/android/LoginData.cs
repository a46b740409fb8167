using System.Text.Json;
using Engine.Scripting;

namespace Tavrin;

/// <summary>
/// A login result from the channel. Its text form holds the account, token, user name, error,
/// time stamp and the two custom arrays (never the custom map, the dynamic parameters or the
/// obsolete texts). It carries the login token: the host never logs it.
/// </summary>
[LuaClass]
public sealed class LoginData
{
    private static readonly Dictionary<string, LoginKey> KeyNames = Enumerable.Range(0, (int)LoginKey.count)
        .ToDictionary(i => ((LoginKey)i).ToString(), i => (LoginKey)i, StringComparer.Ordinal);

    private string accountId = string.Empty;
    private string token = string.Empty;
    private string userName = string.Empty;
    private string error = string.Empty;
    private string timeStamp = string.Empty;
    private Dictionary<LoginKey, string> custom = new();

    /// <summary>The channel's custom key names (as sent in the JSON form).</summary>
    public string[]? customKeyArray;

    /// <summary>The channel's custom values, index for index with <see cref="customKeyArray"/>.</summary>
    public string[]? customValueArray;

    public string AccountId { get => accountId; [LuaHide] set => accountId = value ?? string.Empty; }
    public string Token { get => token; [LuaHide] set => token = value ?? string.Empty; }
    public string UserName { get => userName; [LuaHide] set => userName = value ?? string.Empty; }
    public string Error { get => error; [LuaHide] set => error = value ?? string.Empty; }
    public string TimeStamp { get => timeStamp; [LuaHide] set => timeStamp = value ?? string.Empty; }

    [LuaHide] public string NotNeedPhp { get; set; } = string.Empty;
    [LuaHide] public string AccountType { get; set; } = string.Empty;
    [LuaHide] public string FcmFlag { get; set; } = string.Empty;

    public string[]? DynamicParams { get; [LuaHide] set; }

    public Dictionary<LoginKey, string> CustomArray { get => custom; [LuaHide] set => custom = value ?? new(); }

    /// <summary>
    /// Reads the JSON form, then fills the custom map from the two arrays (index for index while
    /// both have one). A key that is not one of the six key names, or a key given twice, is an error.
    /// </summary>
    [LuaHide]
    public static LoginData CreateByJson(string json)
    {
        var data = RecordJson.Read(json, e =>
        {
            var d = new LoginData();
            e.TextOrEmpty("accountId", ref d.accountId);
            e.TextOrEmpty("token", ref d.token);
            e.TextOrEmpty("userName", ref d.userName);
            e.TextOrEmpty("error", ref d.error);
            e.TextOrEmpty("timeStamp", ref d.timeStamp);
            e.Texts("customKeyArray", ref d.customKeyArray);
            e.Texts("customValueArray", ref d.customValueArray);
            return d;
        });
        if (data.customKeyArray is { } keys && data.customValueArray is { } values)
        {
            for (int i = 0; i < keys.Length && i < values.Length; i++)
            {
                if (!KeyNames.TryGetValue(keys[i] ?? string.Empty, out var key))
                    throw new ArgumentException($"LoginData: \"{keys[i]}\" is not a login key name");
                if (!data.custom.TryAdd(key, values[i]))
                    throw new ArgumentException($"LoginData: the login key {key} is given twice");
            }
        }
        return data;
    }

    /// <summary>Whether a text is one of the six login key names (exact, no numbers).</summary>
    internal static bool TryKey(string name, out LoginKey key) => KeyNames.TryGetValue(name ?? string.Empty, out key);

    public override string ToString() => RecordJson.Write(true, w =>
    {
        w.Text("accountId", accountId);
        w.Text("token", token);
        w.Text("userName", userName);
        w.Text("error", error);
        w.Text("timeStamp", timeStamp);
        w.Texts("customKeyArray", customKeyArray);
        w.Texts("customValueArray", customValueArray);
    });
}
