namespace Engine.Content;

/// <summary>What the bundle does with the objects its readers made: naming, liveness and destruction.</summary>
internal static class LoadedObjects
{
    public static bool IsAlive(object obj) => obj is not ContentAsset a || !a.IsUnloaded;

    public static void Named(object obj, string name)
    {
        if (obj is ContentAsset a && string.IsNullOrEmpty(a.Name)) a.Name = name;
    }

    public static void Destroy(object obj)
    {
        if (obj is ContentAsset a) a.UnloadAsset();
        else if (obj is IDisposable d) d.Dispose();
    }
}
