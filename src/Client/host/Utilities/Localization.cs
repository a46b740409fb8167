using Engine.Content;
using Engine.Core;
using Engine.Scripting;

namespace Game;

/// <summary>
/// Localised texts by key, from a text asset of "key,text" lines ("//" lines are comments; the
/// text keeps any further commas; nothing is trimmed).
/// </summary>
[LuaClass]
public static class Localization
{
    [LuaHide]
    public static readonly Dictionary<string, string> data = new();

    /// <summary>Replaces the table by the lines of the asset; bad lines and repeated keys are logged (the first text stays).</summary>
    public static void SetupData(TextAsset textAsset)
    {
        data.Clear();
        if (textAsset is null)
            return;
        foreach (var line in textAsset.Text.Split(["\r\n", "\n"], StringSplitOptions.RemoveEmptyEntries))
        {
            if (line.StartsWith("//", StringComparison.Ordinal))
                continue;
            int comma = line.IndexOf(',');
            if (comma <= 0 || comma == line.Length - 1)
            {
                Log.Warning("localization data error:" + line);
                continue;
            }
            var key = line[..comma];
            if (!data.TryAdd(key, line[(comma + 1)..]))
                Log.Warning("localization data same key:" + key);
        }
    }

    /// <summary>The key's text, or "" when missing.</summary>
    public static string Get(string key) => key is not null && data.TryGetValue(key, out var text) ? text : string.Empty;
}
