using Engine.Core;

namespace Engine.Content;

/// <summary>What the bundle does with the objects its readers made: naming, liveness and destruction.</summary>
internal static class LoadedObjects
{
    public static bool IsAlive(object obj) => obj is not EngineObject o || EngineObject.IsAlive(o);

    public static void Named(object obj, string name)
    {
        if (obj is EngineObject o && string.IsNullOrEmpty(o.Name)) o.Name = name;
    }

    public static void Destroy(object obj)
    {
        if (obj is EngineObject o) EngineObject.DestroyImmediate(o);
        else if (obj is IDisposable d) d.Dispose();
    }
}
