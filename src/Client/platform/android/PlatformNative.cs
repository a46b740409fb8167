using Engine.Core;
using Engine.Platform.JavaBridge;
using Engine.Scripting;

namespace Tavrin;

/// <summary>The application's native facts ("com.tavrin.nativeaccess.ApplicationNative").</summary>
[LuaClass]
public sealed class PlatformNative
{
    private PlatformNative()
    {
    }

    /// <summary>The product name, or null after the logged error when the Java side fails.</summary>
    public static string? getProductName()
    {
        try
        {
            var cls = JavaVM.GetClass("com.tavrin.nativeaccess.ApplicationNative");
            cls.NewObject();
            return cls.CallStatic<string>("getProductName");
        }
        catch (Exception e)
        {
            Log.Error("-1 getProductName error " + e.Message);
            return null;
        }
    }
}
