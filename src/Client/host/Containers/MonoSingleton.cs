using Engine.Core;
using Engine.Scripting;

namespace Game;

/// <summary>
/// Base of the game's component singletons. The first instance registers itself when it wakes; a
/// second one is reported on the console and stays alive unregistered. Never creates an instance.
/// Scripts reach it per bound manager as "MonoSingleton_Game_" + the manager's name.
/// </summary>
[LuaClass]
public abstract class MonoSingleton<T> : Behaviour
    where T : MonoSingleton<T>
{
    private static T? s_Singleton;

    /// <summary>Whether the registered instance is live; a destroyed one counts as absent.</summary>
    public static bool IsExisted => IsAlive(s_Singleton);

    /// <summary>The registered instance as it stands: may be empty or destroyed.</summary>
    public static T? Singleton() => s_Singleton;

    protected override void Awake()
    {
        if (IsAlive(s_Singleton))
        {
            Log.Error("MonoSingleton has init twice!!!type name=" + typeof(T).Name);
            return;
        }
        s_Singleton = GetComponent<T>();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_Singleton, this))
            s_Singleton = null;
    }
}
