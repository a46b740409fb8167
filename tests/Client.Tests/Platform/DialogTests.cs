/*
 * Checks dialog calls from DialogManager through the Java bridge to ModalDialogs, where a test
 * presses buttons in place of a user. HostRoad steps the game's frames, and a pressed button's
 * action runs only once those frames advance. The override and the registered Java classes are
 * static state, so the tests share them.
 */
using Client.Tests.Host.Boot;
using Engine.Platform.Dialogs;
using Engine.Platform.JavaBridge;
using Tavrin;

namespace Client.Tests.Platform;

/// <summary>The dialogs through the Java bridge's desktop stand-in: buttons reach the main thread in a later frame.</summary>
public sealed class DialogTests : IDisposable
{
    private readonly HostRoad road = new(new ContentBuilder.PackInput());

    public void Dispose()
    {
        // Installs the desktop classes again because one test unregisters the dialog class, which
        // would leave later tests without it.
        road.Dispose();
        DesktopJavaClasses.Install();
    }

    [Fact]
    public void TheOverrideReplacesTheNativeDialog()
    {
        var calls = new List<string>();
        DialogManager.ShowMessageOverride = (t, m, b, a) => calls.Add($"{t}|{m}|{b}");
        DialogManager.showMessage("T", "M", "B", () => calls.Add("pressed"));
        // The single entry shows that the override ran and that the button's action was not
        // invoked by itself.
        Assert.Equal(["T|M|B"], calls);
        Assert.Null(ModalDialogs.Current.Front);
    }

    [Fact]
    public void ConfirmRunsThePressedButtonsActionOnceOnTheMainThreadInALaterFrame()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        var ran = new List<(string, int)>();
        DialogManager.showConfirm("资源加载失败", "资源\nx\n加载失败,请检查网络后重试", "退出游戏", () => ran.Add(("confirm", Environment.CurrentManagedThreadId)), "取消", () => { });
        Assert.Equal(["退出游戏", "取消"], ModalDialogs.Current.Front!.Buttons);
        Assert.True(ModalDialogs.Current.Press("取消"));
        road.Step(10);
        Assert.Empty(ran);

        DialogManager.showConfirm("t", "m", "yes", () => ran.Add(("confirm", Environment.CurrentManagedThreadId)), "no", () => ran.Add(("cancel", 0)));
        Assert.True(ModalDialogs.Current.Press(0));
        // Press only accepts the button; its action waits for a frame step.
        Assert.Empty(ran);
        road.StepUntil(() => ran.Count > 0);
        // Five more frames would expose a second run of the same action.
        road.Step(5);
        Assert.Equal([("confirm", mainThread)], ran);
        Assert.False(ModalDialogs.Current.Press(0));
    }

    [Fact]
    public void AMissingJavaClassIsAnErrorToTheCaller()
    {
        JavaVM.Unregister("com.tavrin.nativeaccess.DialogManager");
        // Clears the static field so that an object held from an earlier call cannot hide the
        // unregistered class.
        typeof(DialogManager).GetField("dialogManager", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.SetValue(null, null);
        var e = Assert.Throws<JavaException>(() => DialogManager.showMessage("t", "m", "b", () => { }));
        Assert.Contains("ClassNotFoundException", e.Message);
    }
}
