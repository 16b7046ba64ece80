/*
 * Tests the notice that announces gamepads being plugged in or removed, and the wording used for
 * input devices. Pad scripts the connection state, the host runs a frame so that the change is
 * noticed, and the test reads the notice back. Pads scripted before Make count as found at start
 * and must stay unannounced.
 */
using Turfline.Platform;
using Turfline.Platform.UI;

namespace Turfline.Tests.Frontend;

public sealed class GamepadNoticeTests : EngineTest
{
    static PtGamepadNotice Make()
    {
        var root = new SceneObject("Notice");
        var notice = root.AddComponent<PtGamepadNotice>();
        notice.box = new SceneObject("Box", root.Transform);
        notice.label = notice.box.AddComponent<Text>();
        return notice;
    }

    /// <summary>
    /// A null name unplugs the pad. The index counts from 0 while the messages count from 1, so
    /// Pad(1, ...) is announced as "Gamepad 2".
    /// </summary>
    static void Pad(int pad, string? name)
    {
        Input.Scripted.padConnected[pad] = name != null;
        Input.Scripted.padNames[pad] = name;
    }

    [Fact]
    public void APadComingAndGoingIsAnnouncedWithItsNameAndThePadsFoundAtStartAreNot()
    {
        Pad(0, "Found Pad");
        var notice = Make();
        host.RunFrames(3);
        Assert.False(notice.IsShowing);

        Pad(1, "  Fieldmaster Pro  ");
        host.RunFrame();
        Assert.True(notice.IsShowing);
        Assert.Equal("Gamepad 2 connected: Fieldmaster Pro", notice.Message);
        // By 3.5 seconds the notice has gone, so the disconnect below is announced on its own.
        host.RunSeconds(3.5f);
        Assert.False(notice.IsShowing);

        Pad(0, null);
        host.RunFrame();
        Assert.Equal("Gamepad 1 disconnected", notice.Message);
    }

    [Theory]
    [InlineData(PtInput.inputTypes.mouseOrKeyboard, "Keyboard and mouse")]
    [InlineData(PtInput.inputTypes.gamepad1, "Gamepad 1: Fieldmaster Pro")]
    [InlineData(PtInput.inputTypes.gamepad2, "Gamepad 2: not connected")]
    [InlineData(PtInput.inputTypes.gamepad, "Any gamepad")]
    public void DevicesAreNamedInWords(PtInput.inputTypes type, string name)
    {
        Pad(0, "Fieldmaster Pro");
        host.RunFrame();
        Assert.Equal(name, PtGamepadNotice.DeviceName(type));
    }
}
