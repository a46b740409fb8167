namespace Tavrin;

/// <summary>Operations on arrays.</summary>
public static class ArrayExtensions
{
    /// <summary>A new array of the first occurrence of each element; elements must not be null.</summary>
    public static T[] RemoveDuplicate<T>(this T[] array)
        where T : notnull => [.. FirstOccurrences(array)];

    /// <summary>Reorders the array in place, each position drawn uniformly from those not yet placed.</summary>
    public static T[] Shuffle<T>(this T[] array)
    {
        ListExtensions.Shuffle<T>(array);
        return array;
    }

    /// <summary>A new array of the same length; elements that are not a <typeparamref name="TOut"/> become null.</summary>
    public static TOut?[] Cast<TIn, TOut>(this TIn[] array)
        where TOut : class
    {
        var result = new TOut?[array.Length];
        for (int i = 0; i < array.Length; i++)
            result[i] = array[i] as TOut;
        return result;
    }

    internal static IEnumerable<T> FirstOccurrences<T>(IEnumerable<T> source)
        where T : notnull
    {
        var seen = new Dictionary<T, int>();
        foreach (var item in source)
            seen.TryAdd(item, 0);
        return seen.Keys;
    }
}
