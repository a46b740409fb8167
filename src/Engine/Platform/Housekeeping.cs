namespace Engine.Platform;

/// <summary>
/// Clean-ups asked for by hand: a full garbage collection, and unloading every asset nothing
/// uses, which runs the sweeps that asset caches registered (each returns how many entries it
/// let go). Main thread.
/// </summary>
public static class Housekeeping
{
    private static readonly List<Func<int>> Sweeps = new();

    /// <summary>Adds a sweep that frees a cache's unused entries (once per delegate).</summary>
    public static void RegisterUnusedAssetSweep(Func<int> sweep)
    {
        if (!Sweeps.Contains(sweep)) Sweeps.Add(sweep);
    }

    public static void UnregisterUnusedAssetSweep(Func<int> sweep) => Sweeps.Remove(sweep);

    /// <summary>Runs every sweep; one that throws is logged and the others still run. Returns the entries freed.</summary>
    public static int UnloadUnusedAssets()
    {
        int freed = 0;
        foreach (var sweep in Sweeps.ToArray())
        {
            try { freed += sweep(); }
            catch (Exception e) { Core.Log.Exception(e); }
        }
        return freed;
    }

    /// <summary>A blocking collection of every generation, finalizers included.</summary>
    public static void FullGarbageCollection()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }
}
