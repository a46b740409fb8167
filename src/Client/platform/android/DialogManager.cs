using Engine.Platform.JavaBridge;
using Engine.Scripting;

namespace Tavrin;

/// <summary>
/// Native one- and two-button dialogs. Each call returns at once; a button's action runs on the
/// main thread after the user pressed it (the Java listener posts it to <see cref="ToMainThread"/>).
/// The host may replace the native dialogs by setting the overrides.
/// </summary>
[LuaClass]
public static partial class DialogManager
{
    public delegate void ShowMessageDel(string title, string message, string buttonLabel, Action buttonListener);

    public delegate void ShowConfirmDel(string title, string message, string confirmLabel, Action confirmListener, string cancelLabel, Action cancelListener);

    private const string javaClassName = "com.tavrin.nativeaccess.DialogManager";
    private static JavaClass? dialogManager;

    /// <summary>Called instead of the native message dialog when set.</summary>
    [LuaHide]
    public static ShowMessageDel? ShowMessageOverride;

    /// <summary>Called instead of the native confirm dialog when set.</summary>
    [LuaHide]
    public static ShowConfirmDel? ShowConfirmOverride;

    public static void showMessage(string title, string message, string buttonLabel, Action buttonListener)
    {
        if (ShowMessageOverride is not null)
        {
            ShowMessageOverride(title, message, buttonLabel, buttonListener);
            return;
        }
        JavaDialogs.CallStatic("showMessage", title, message, buttonLabel, new DialogListener(buttonListener));
    }

    public static void showConfirm(string title, string message, string confirmLabel, Action confirmListener, string cancelLabel, Action cancelListener)
    {
        if (ShowConfirmOverride is not null)
        {
            ShowConfirmOverride(title, message, confirmLabel, confirmListener, cancelLabel, cancelListener);
            return;
        }
        JavaDialogs.CallStatic("showConfirm", title, message, confirmLabel, new DialogListener(confirmListener), cancelLabel, new DialogListener(cancelListener));
    }

    /// <summary>The Java class, looked up once and kept; a failed look-up raises and is tried again next time.</summary>
    private static JavaClass JavaDialogs => dialogManager ??= JavaVM.GetClass(javaClassName);
}
