using Engine.Core;

/// <summary>Path settings of the Lua layer with this game's values. The host reads only <see cref="BundlePath"/>.</summary>
public static class LuaConst
{
    public static string luaDir = Application.DataPath + "/Game/Lua";
    public static string engineLuaDir = Application.DataPath + "/Engine/Lua";
    public const string BundlePath = "Game/LuaBundles/LuaBundleJit";
    public static string osDir = "Android";
    public static string luaResDir = string.Format("{0}/{1}/Lua", Application.PersistentDataPath, osDir);
    public static string zbsDir = luaResDir + "/mobdebug/";
    public static bool openLuaSocket = true;
    public static bool openLuaDebugger = false;
}
