/*
 * Gives each kind of authored value a concrete serializable entry class, whose arrays LuaMonoData
 * merges into one lookup by key.
 */
namespace Game;

public sealed partial class LuaMonoData
{
    /// <summary>One keyed value of the record.</summary>
    [Serializable]
    public class TypeDataT<T>
    {
        public string key = string.Empty;
        public T? value;
    }

    [Serializable]
    public sealed class Object : TypeDataT<Engine.Core.EngineObject>
    {
    }

    [Serializable]
    public sealed class String : TypeDataT<string>
    {
    }

    [Serializable]
    public sealed class Int : TypeDataT<int>
    {
    }

    [Serializable]
    public sealed class Bool : TypeDataT<bool>
    {
    }

    /// <summary>
    /// Lookups give the component's Lua table, not the component, or null if it wasn't alive when
    /// the lookup was built.
    /// </summary>
    [Serializable]
    public sealed class LuaMono : TypeDataT<LuaMonoBehaviour>
    {
    }
}
