/*
 * Keeps the enabled cameras in a list held as a service of the current world. Add creates that
 * service on demand, and Live rescans the list on each call.
 */
using Engine.Core;

namespace Engine.VirtualCameras;

/// <summary>The enabled virtual cameras of the current world.</summary>
internal static class VirtualCameraRegistry
{
    private sealed class Set
    {
        public readonly List<VirtualCamera> List = new();
    }

    private static List<VirtualCamera> List => World.Current.GetService(() => new Set()).List;

    public static void Add(VirtualCamera c)
    {
        if (!List.Contains(c)) List.Add(c);
    }

    /// <summary>
    /// Finds the set without a factory, so nothing is created or removed where none exists.
    /// </summary>
    public static void Remove(VirtualCamera c) => World.Current.FindService<Set>()?.List.Remove(c);

    /// <summary>The highest priority; among equals the one enabled last.</summary>
    public static VirtualCamera? Live()
    {
        VirtualCamera? best = null;
        foreach (var c in List)
        {
            if (!c || !c.IsActiveAndEnabled) continue;
            // Priority 10 enabled third beats priority 10 enabled second, but loses to priority 11
            // enabled first.
            if (best is null || c.Priority > best.Priority || (c.Priority == best.Priority && c.EnableOrder > best.EnableOrder))
                best = c;
        }
        return best;
    }
}
