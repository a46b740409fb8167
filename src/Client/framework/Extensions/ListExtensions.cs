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
}
