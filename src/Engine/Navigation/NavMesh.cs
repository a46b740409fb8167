using System.Numerics;
using Engine.Core;

namespace Engine.Navigation;

/// <summary>
/// Queries over the enabled <see cref="NavMeshSurface"/>s of the current world (each surface on
/// its own: a path never crosses from one to another). Area masks select polygons by their area
/// number; <see cref="AllAreas"/> takes every one.
/// </summary>
public static class NavMesh
{
    public const int AllAreas = -1;

    private sealed class Surfaces
    {
        public readonly List<NavMeshSurface> List = new();
    }

    private static List<NavMeshSurface> List => World.Current.GetService(() => new Surfaces()).List;

    internal static void Add(NavMeshSurface s)
    {
        if (s.Data is not null && !List.Contains(s)) List.Add(s);
    }

    internal static void Remove(NavMeshSurface s) => World.Current.FindService<Surfaces>()?.List.Remove(s);

    private static IEnumerable<NavMeshData> Datas()
    {
        var list = World.Current.FindService<Surfaces>()?.List;
        if (list is null) yield break;
        foreach (var s in list.ToArray())
            if (s && s.Data is { } d) yield return d;
    }

    /// <summary>The nearest mesh point within <paramref name="maxDistance"/>.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        hit = default;
        bool any = false;
        foreach (var d in Datas())
        {
            if (d.SamplePosition(sourcePosition, out var h, maxDistance, areaMask) && (!any || h.Distance < hit.Distance))
            {
                hit = h; any = true;
            }
        }
        return any;
    }

    /// <summary>The nearest border edge point of the surface around the source.</summary>
    public static bool FindClosestEdge(Vector3 sourcePosition, out NavMeshHit hit, int areaMask)
    {
        hit = default;
        var data = Owner(sourcePosition, areaMask, float.PositiveInfinity);
        return data is not null && data.FindClosestEdge(sourcePosition, out hit, areaMask);
    }

    /// <summary>True with the stop point when a straight walk from source to target meets a border first.</summary>
    public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask)
    {
        hit = default;
        var data = Owner(sourcePosition, areaMask, NavMeshData.EndpointRange);
        return data is not null && data.Raycast(sourcePosition, targetPosition, out hit, areaMask);
    }

    /// <summary>Fills the path with its corners; false (an invalid empty path) when there is none.</summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var data = Owner(sourcePosition, areaMask, NavMeshData.EndpointRange);
        if (data is null)
        {
            path.ClearCorners();
            return false;
        }
        return data.CalculatePath(sourcePosition, targetPosition, areaMask, path);
    }

    /// <summary>The surface nearest to the point within the range.</summary>
    private static NavMeshData? Owner(Vector3 point, int areaMask, float range)
    {
        NavMeshData? best = null;
        float bestD = float.PositiveInfinity;
        foreach (var d in Datas())
            if (d.SamplePosition(point, out var h, range, areaMask) && h.Distance < bestD) { bestD = h.Distance; best = d; }
        return best;
    }
}
