using Engine.Platform.JavaBridge;

namespace Tavrin;

/// <summary>
/// The Java side of the channel SDK bridge. This first piece holds the accessor look-up and the
/// exit call; the accessor object is kept once found and looked up again while it is missing.
/// </summary>
public static class AndroidChannelAgent
{
    private const string accessorClassName = "com.tavrin.channelagent.Accessor";
    private static JavaObject? activity;

    /// <summary>Asks the activity to end the game (accessor "ExitGame").</summary>
    public static void ExitGame() => Accessor().Call("ExitGame");

    private static JavaObject Accessor()
    {
        if (activity is not null)
            return activity;
        var found = JavaVM.GetClass(accessorClassName).CallStatic<JavaObject>("Singleton")
            ?? throw new JavaException(accessorClassName + ".Singleton returned null");
        activity = found;
        return found;
    }

    /// <summary>Forgets the accessor (tests swap the Java stand-ins).</summary>
    internal static void Reset() => activity = null;
}
