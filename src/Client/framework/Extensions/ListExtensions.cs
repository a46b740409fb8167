using Engine.Core;

namespace Tavrin;

/// <summary>In-place operations on lists.</summary>
public static class ListExtensions
{
    /// <summary>Reduces the list in place to the first occurrence of each element; elements must not be null.</summary>
    public static List<T> RemoveDuplicate<T>(this List<T> list)
        where T : notnull
    {
        var seen = ArrayExtensions.FirstOccurrences(list);
        list.Clear();
        list.AddRange(seen);
        return list;
    }

    /// <summary>Reorders the list in place, each position drawn uniformly from those not yet placed.</summary>
    public static IList<T> Shuffle<T>(this IList<T> list)
    {
        for (int i = 0; i < list.Count - 1; i++)
        {
            int j = Rng.Range(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
        return list;
    }
}
