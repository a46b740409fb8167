/*
 * Checks that two queued dialogs show one after the other and that the input gate hides a held key
 * while one is open.
 */
using Engine.Controls;
using Engine.Platform.Dialogs;
using TestKit;

namespace Engine.Tests.Platform;

public sealed class ModalDialogTests
{
    [Fact]
    public void PanelsShowInTurnAndKeepTheGamesInputAwayWhileOpen()
    {
        using var driver = new FrameDriver();
        var source = new ScriptedInputSource();
        InputSystem.Install(new ModalInputGate(source));
        source.Next.Held.Add(KeyCode.Space);
        var pressed = new List<string>();
        ModalDialogs.Current.Show(new ModalDialog("a", "first", ["ok"], i => pressed.Add("a" + i)));
        ModalDialogs.Current.Show(new ModalDialog("b", "second", ["yes", "no"], i => pressed.Add("b" + i)));

        driver.Step();
        Assert.False(Input.GetKey(KeyCode.Space));
        // Dialog a has only button 0, so index 1 is refused and a stays in front.
        Assert.False(ModalDialogs.Current.Press(1));
        Assert.True(ModalDialogs.Current.Press("ok"));
        Assert.Equal("b", ModalDialogs.Current.Front!.Title);
        Assert.True(ModalDialogs.Current.Press("no"));
        Assert.Equal(["a0", "b1"], pressed);

        // Space was held throughout; the game sees it again in the frame after the last dialog
        // closed.
        driver.Step();
        Assert.True(Input.GetKey(KeyCode.Space));
    }
}
