namespace Engine.Core;

/// <summary>
/// Reusable lists for the engine's walks over object trees and component lists, so activation,
/// re-parenting and destroy allocate nothing once warm. Walks may nest (a callback can start
/// another), so each walk rents its own list and returns it. Main thread only.
/// </summary>
internal static class ScratchList<T>
{
    private static readonly Stack<List<T>> Free = new();

    public static List<T> Rent() => Free.Count > 0 ? Free.Pop() : new List<T>();

    public static void Return(List<T> list)
    {
        list.Clear();
        if (Free.Count < 32) Free.Push(list);
    }

    /// <summary>A rented copy of the items, safe to walk while the source changes.</summary>
    public static List<T> CopyOf(List<T> source)
    {
        var copy = Rent();
        copy.AddRange(source);
        return copy;
    }
}
