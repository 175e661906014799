using PinRally.Engine.Host;
using PinRally.Engine.UI;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.framework;

/// <summary>Keys pressed faster than a slow window draws its frames all reach the game, through the real window.</summary>
public class WindowKeyQueueTests
{
    [WindowFact]
    public void Twelve_Backspaces_30_ms_apart_at_five_frames_a_second_delete_twelve_letters()
    {
        WindowDisplay.Require();
        using var world = new GameTestWorld(headlessHost: false);
        using var host = new GameHost(new HostOptions { Headless = false, WindowWidth = 540, WindowHeight = 960 });
        UISystem.Attach(host);
        // Each frame takes 200 ms of work, as a busy frame on a slow machine does: real time, as the X server's
        // key events come in while the frame works.
        host.AddFrameHook(() => Thread.Sleep(200));
        var root = UILayoutLoader.FromText("""
            <Node name="Root" anchor="stretch"><Canvas/>
              <Node name="inp" size="400,60" pos="0,0"><Image/><InputField text="Text"/><Node name="Text" anchor="stretch"><Text/></Node></Node>
            </Node>
            """)!;
        host.StepFrames(2);
        var field = root.transform.Find("inp")!.gameObject.GetComponent<InputField>()!;
        field.SetTextWithoutNotify("abcdefghijklmnop");
        field.ActivateInputField();
        host.StepFrames(1);
        Assert.True(field.isFocused);

        using var desktop = new X11Desktop();
        nint window = desktop.WaitForWindow("PinRally", Environment.ProcessId, TimeSpan.FromSeconds(10));
        Assert.True(window != 0, "the window was not found on the display");
        var typing = Task.Run(() =>
        {
            for (int i = 0; i < 12; i++)
            {
                desktop.TapKey(window, 0xff08); // Backspace
                Thread.Sleep(30); // a typist's pace, in real time: the X server delivers the keys as they come
            }
        });
        while (!typing.IsCompleted) host.StepFrames(1);
        typing.Wait();
        host.StepFrames(15);
        Assert.Equal("abcd", field.text);
    }
}
