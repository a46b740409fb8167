using Engine.Scripting;

namespace Game;

/// <summary>
/// Lazily created plain-object singleton that can be released and made again. Scripts reach it
/// per bound class as "SingletonT_Game_" + the class's name.
/// </summary>
[LuaClass]
public class SingletonT<T> where T : class, new()
{
    private static T? s_Singleton;

    public static bool IsExisted => s_Singleton != null;

    public static T Singleton() => s_Singleton ??= new T();

    /// <summary>Empties the slot; the next <see cref="Singleton"/> makes a new instance.</summary>
    public static void Release() => s_Singleton = null;
}
