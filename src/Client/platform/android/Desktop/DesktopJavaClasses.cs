using Engine.Core;
using Engine.Platform.Dialogs;
using Engine.Platform.JavaBridge;

namespace Tavrin;

/// <summary>
/// Desktop stand-ins for the device's Java classes: "com.tavrin.nativeaccess.DialogManager"
/// shows its dialogs as modal panels in the game window (a pressed button's listener is called on
/// the Java thread), and the channel SDK is <see cref="DesktopChannel"/>. Installed by a start-up
/// hook; installing again replaces them.
/// </summary>
public static class DesktopJavaClasses
{
    [RunAfterFirstSceneLoad]
    public static void Install()
    {
        JavaVM.Register(new JavaClass("com.tavrin.nativeaccess.DialogManager")
            .DefineStatic("showMessage", a => Show(Text(a, 0), Text(a, 1), [(Text(a, 2), Listener(a, 3))]))
            .DefineStatic("showConfirm", a => Show(Text(a, 0), Text(a, 1), [(Text(a, 2), Listener(a, 3)), (Text(a, 4), Listener(a, 5))])));

        DesktopChannel.Install();
        DesktopNativeAccess.Install();
    }

    private static object? Show(string title, string message, (string Label, JavaProxy? Listener)[] buttons)
    {
        ModalDialogs.Current.Show(new ModalDialog(title, message, buttons.Select(b => b.Label).ToArray(), pressed =>
        {
            if (buttons[pressed].Listener is JavaProxy listener)
                JavaVM.JavaThread.Call(listener, "onClick");
        }));
        return null;
    }

    private static string Text(object?[] args, int i) => i < args.Length ? args[i] as string ?? string.Empty : string.Empty;

    private static JavaProxy? Listener(object?[] args, int i) =>
        i < args.Length ? args[i] as JavaProxy ?? throw new JavaException($"argument {i + 1} is not a listener") : null;
}
