/*
 * Small stateless helpers that callers use one at a time; only the formatting overloads share
 * state, a single text builder that each of them empties before writing. The path helpers work on
 * the text alone, except the one that makes a path relative to the application's data folder. The
 * two whole-word methods build their pattern through the same private method, so they agree on
 * what a word edge is, and both treat a timed-out match as no match.
 */
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Engine.Core;
using Engine.Maths;

namespace Game;

/// <summary>
/// Script-side helpers for text formatting, layers, colour tags, distances, paths and whole-word
/// matching. The formatting helpers share one text builder: main thread only.
/// </summary>
[Engine.Scripting.LuaClass]
public static class GameTools
{
    private static readonly StringBuilder s_StrBuilder = new(200);
    private static readonly TimeSpan MatchTimeout = TimeSpan.FromMilliseconds(100);

    public static string formatString(string format, object? arg0)
    {
        // Clearing before the append, not after it, means text left by a format that threw halfway
        // can't leak into this result.
        s_StrBuilder.Clear();
        return s_StrBuilder.AppendFormat(format, arg0).ToString();
    }

    public static string formatString(string format, object? arg0, object? arg1)
    {
        s_StrBuilder.Clear();
        return s_StrBuilder.AppendFormat(format, arg0, arg1).ToString();
    }

    public static string formatString(string format, object? arg0, object? arg1, object? arg2)
    {
        s_StrBuilder.Clear();
        return s_StrBuilder.AppendFormat(format, arg0, arg1, arg2).ToString();
    }

    public static string formatString(string format, params object?[] args)
    {
        s_StrBuilder.Clear();
        return s_StrBuilder.AppendFormat(format, args).ToString();
    }

    public static void setLayerRecursively(GameObject? obj, int layer)
    {
        if (!EngineObject.IsAlive(obj)) return;
        obj!.Layer = layer;
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) setLayerRecursively(t.GetChild(i).GameObject, layer);
    }

    /// <summary>
    /// Alpha is dropped and the casts truncate: 0.5 gives 127.5, then 127, written 7F. Components
    /// must lie in 0 to 1 to give two digits each.
    /// </summary>
    public static string ColorToBBCode(Color color) =>
        string.Format("[{0:X2}{1:X2}{2:X2}]", (int)(color.R * 255f), (int)(color.G * 255f), (int)(color.B * 255f));

    /// <summary>
    /// Compares squares to spare a square root. Equality counts as false: 5 against points 5 apart
    /// is 25 &gt; 25.
    /// </summary>
    public static bool isDisLonger(float dis, Vector3 from, Vector3 to) => dis * dis > Vector3.DistanceSquared(from, to);

    public static string GetPathFileName(string filePath)
    {
        int slash = filePath.LastIndexOf('/');
        int dot = filePath.LastIndexOf('.');
        int start = slash + 1;
        // A dot before the last slash belongs to a folder: in "a/b.c/file" the dot is at 3 and the
        // name starts at 6, so the whole "file" is kept.
        if (dot < start) dot = filePath.Length;
        return filePath.Substring(start, dot - start);
    }

    public static string? GetPathForder(string filePath)
    {
        int i = filePath.LastIndexOf('/');
        if (i < 0) i = filePath.LastIndexOf('\\');
        if (i < 0)
        {
            Log.Error("Tool::GetPathForder error!invalid file path=" + filePath);
            return null;
        }
        return filePath.Substring(0, i + 1);
    }

    public static string A2RPath(string folderPath)
    {
        // The closing slash marks the data path as a folder; without it the relative result would
        // start with that folder's own name.
        var root = new Uri(Application.DataPath.TrimEnd('/') + "/");
        var target = new Uri(Path.GetFullPath(folderPath));
        return Uri.UnescapeDataString(root.MakeRelativeUri(target).ToString());
    }

    public static string? FindChildPath(Transform? ch, Transform? parent)
    {
        if (!EngineObject.IsAlive(ch)) return null;
        var names = new List<string>();
        // Stops below parent, whose name is left out; if parent is null or no ancestor, the path
        // runs from the root.
        for (var t = ch; t is not null && t != parent; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>Whether <paramref name="word"/> occurs as a whole word; the word is matched as written, not as a pattern.</summary>
    public static bool IsWholeWordMatch(string original, string word)
    {
        try
        {
            return WholeWord(word).IsMatch(original);
        }
        catch (RegexMatchTimeoutException)
        {
            return false;
        }
    }

    public static int GetWholeWordMatchCount(string original, string word)
    {
        try
        {
            // Matches are found lazily, so reading Count inside the try is what lets a timeout be
            // caught here.
            return WholeWord(word).Matches(original).Count;
        }
        catch (RegexMatchTimeoutException)
        {
            return 0;
        }
    }

    // "\b" around a word that starts or ends with a non-word character ("c++") never matches at
    // that end, so the edges are written as "no word character beside it" there.
    private static Regex WholeWord(string word)
    {
        string escaped = Regex.Escape(word);
        // The length test guards the index; an empty word takes the lookaround form at both ends.
        string head = word.Length > 0 && IsWordChar(word[0]) ? "\\b" : "(?<!\\w)";
        string tail = word.Length > 0 && IsWordChar(word[^1]) ? "\\b" : "(?!\\w)";
        return new Regex(head + escaped + tail, RegexOptions.None, MatchTimeout);
    }

    private static bool IsWordChar(char c) => char.IsLetterOrDigit(c) || c == '_';
}
