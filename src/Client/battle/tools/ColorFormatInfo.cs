using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Engine.Core;
using Engine.Maths;
using Engine.Scripting;

namespace Game;

/// <summary>One named colour of the game's colour table.</summary>
[LuaClass]
public sealed class ColorFormatInfo
{
    public string name;
    public string type;
    public int index;
    public Color color;

    public ColorFormatInfo(string name, string type, int index, Color color)
    {
        this.name = name;
        this.type = type;
        this.index = index;
        this.color = color;
    }
}

/// <summary>
/// Reads the game's colour table from its script, in a Lua state of its own, into rows sorted by
/// name kind and number (for authoring tools).
/// </summary>
[LuaClass]
public sealed class ZorbColorFormatInfo
{
    public const string color_define = "Assets/Game/Lua/modules/common/color_enum.lua";

    private static readonly Regex NumberForm = new(@"^[+-]?\d*[.]?\d*$", RegexOptions.None, TimeSpan.FromMilliseconds(100));

    // Turns COLORS into a list of {key, r, g, b, a} rows; pairs that are not a named colour keep
    // only their key's text.
    private const string Collect = """
        local rows = {}
        for k, v in pairs(COLORS) do
          if type(k) == "string" and getmetatable(v) == Color then
            rows[#rows + 1] = { k, v.r, v.g, v.b, v.a }
          else
            rows[#rows + 1] = { tostring(k) }
          end
        end
        return rows
        """;

    /// <summary>Where the colour script is read from; the working folder's relative path by default.</summary>
    [LuaHide] public string root = "";

    public bool ColorFormat(out List<ColorFormatInfo> infoList)
    {
        infoList = new List<ColorFormatInfo>();
        using var lua = new LuaState();
        try
        {
            string path = Path.Combine(root, color_define);
            lua.DoString(File.ReadAllText(path, Encoding.UTF8), "@" + color_define);
            if (lua["COLORS"] is not LuaTable)
            {
                Log.Error(color_define + "  COLORS表不存在！");
                return false;
            }
            var rows = (LuaTable)lua.DoString(Collect, "colors")[0]!;
            for (int i = 1; i <= rows.Length; i++)
            {
                var row = (LuaTable)rows[i]!;
                string key = (string)row[1]!;
                if (row.Length < 5)
                {
                    Log.Error(color_define + "  COLORS  Typeof(" + key + "'s value) is not Color!");
                    continue;
                }
                var c = new Color(F(row[2]), F(row[3]), F(row[4]), F(row[5]));
                infoList.Add(new ColorFormatInfo(key, RemoveNumber(key), GetNumberInt(key), c));
            }
            infoList.Sort(SortCompare);
            return true;
        }
        catch (Exception e) when (e is LuaException or IOException or UnauthorizedAccessException)
        {
            Log.Error(color_define + " " + e.Message);
            return false;
        }
    }

    private static float F(object? v) => Convert.ToSingle(v, CultureInfo.InvariantCulture);

    public static string RemoveNumber(string key)
    {
        var sb = new StringBuilder(key.Length);
        foreach (char c in key) if (c < '0' || c > '9') sb.Append(c);
        return sb.ToString();
    }

    /// <summary>The number formed by the text's digits; 0 when there is none or it is no whole number.</summary>
    public static int GetNumberInt(string str)
    {
        if (string.IsNullOrEmpty(str)) return 0;
        var sb = new StringBuilder();
        foreach (char c in str) if ((c >= '0' && c <= '9') || c == '.') sb.Append(c);
        string rest = sb.ToString();
        if (rest.Length == 0 || !NumberForm.IsMatch(rest)) return 0;
        return int.TryParse(rest, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;
    }

    public static int SortCompare(ColorFormatInfo a, ColorFormatInfo b)
    {
        int c = string.Compare(a.type, b.type, StringComparison.CurrentCulture);
        return c != 0 ? c : a.index.CompareTo(b.index);
    }
}
