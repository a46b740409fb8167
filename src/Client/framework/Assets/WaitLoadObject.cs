using Engine.Scripting;

namespace Tavrin;

/// <summary>A load request that ends with an asset.</summary>
[LuaClass]
public abstract class WaitLoadObject : WaitLoadAsset
{
    /// <summary>The loaded asset once the load has finished, else null.</summary>
    public abstract object? GetObject();

    /// <summary><see cref="GetObject"/> when it is a T, else null.</summary>
    public T? GetObject<T>() where T : class => GetObject() as T;
}
