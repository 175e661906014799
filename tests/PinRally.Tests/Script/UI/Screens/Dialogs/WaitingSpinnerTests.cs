using PinRally.Engine.Core;
using PinRally.Tests.Script.UI.Lobby;

namespace PinRally.Tests.Script.UI.Popups;

/// <summary>The waiting pop-up's spinner turns by itself, a fixed step each frame, for as long as the pop-up is up.</summary>
public class WaitingSpinnerTests
{
    [Fact]
    public void The_waiting_spinner_keeps_turning_a_step_a_frame()
    {
        using var rig = new LobbyRig();
        var waiting = rig.Mgr.AddWatingUIPopup("UIPopup_Waiting");
        Assert.NotNull(waiting);
        var icon = waiting!.FindPath("img_Icon")!;
        Assert.NotNull(icon.gameObject.GetComponent<AutoRotate>());
        rig.Frames(1);
        float before = icon.localEulerAngles.Z;
        rig.Frames(5);
        float turned = ((before - icon.localEulerAngles.Z) % 360f + 360f) % 360f;
        Assert.Equal(30f, turned, 1); // clockwise, 6 degrees a frame
    }
}
