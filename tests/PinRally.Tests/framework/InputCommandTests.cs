/*
 * Drives InGameInput with scripted keys and a scripted pointer and checks the commands it derives.
 * Make builds the world, takes its ScriptedInput and attaches a Calls recorder; a test then sets
 * keys or the pointer and calls Frame, which samples the input and updates the command once. What
 * comes out is read from the recorder or from the command's own fields. The last test also hands
 * the command to InputMgr to see which scenes keep it.
 */
using System.Numerics;
using KInput;
using PinRally.Engine.Core;
using PinRally.Engine.Input;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.framework;

public class InputCommandTests
{
    /// <summary>
    /// Records the function numbers in the order they arrive, so a test can check both which ones
    /// fired and that nothing else did.
    /// </summary>
    private sealed class Calls : InputEventCallBack
    {
        public readonly List<int> Funcs = new();
        public void OnInputFunc(int iFuncNum) => Funcs.Add(iFuncNum);
    }

    /// <summary>
    /// The world is created first, because the scripted source is read from Input.Source
    /// afterwards. The caller owns the returned world and must dispose it. The fixed width of 500
    /// puts the border of the first fifth at x = 100.
    /// </summary>
    private static (GameTestWorld W, ScriptedInput In, InGameInput Cmd, Calls Calls) Make()
    {
        var w = new GameTestWorld();
        var input = (ScriptedInput)Input.Source;
        Input.ScreenHeight = 960;
        var cmd = new InGameInput { ScreenWidth = () => 500f };
        cmd.Initialize();
        var calls = new Calls();
        cmd.SetEventCallBack(calls);
        return (w, input, cmd, calls);
    }

    /// <summary>
    /// Sampling comes first, so the update sees the keys and pointer set just before the call; each
    /// call stands for one frame.
    /// </summary>
    private static void Frame(InGameInput cmd) { Input.Sample(); cmd.OnUpdate(Time.time, Time.deltaTime); }

    [Fact]
    public void Function_keys_fire_on_release_and_only_the_first_change_counts()
    {
        var (w, input, cmd, calls) = Make();
        using var _ = w;
        // Pressing alone reports nothing. The release in the next frame reports 2, as the numbers
        // count from zero: key 3 is function 2.
        input.SetKey(KeyCode.Alpha3, true); Frame(cmd);
        Assert.Empty(calls.Funcs);
        input.SetKey(KeyCode.Alpha3, false); Frame(cmd);
        Assert.Equal(new[] { 2 }, calls.Funcs);

        calls.Funcs.Clear();
        input.SetKey(KeyCode.Alpha1, true); input.SetKey(KeyCode.Alpha2, true); Frame(cmd);
        // Both keys are released in the same frame, yet only function 0 is reported.
        input.SetKey(KeyCode.Alpha1, false); input.SetKey(KeyCode.Alpha2, false); Frame(cmd);
        Assert.Equal(new[] { 0 }, calls.Funcs);

        Assert.False(cmd.CheckKeyState(0f, 10, out var state));
        Assert.Equal(KeyState.None, state);
    }

    [Fact]
    public void Only_a_drag_right_of_the_first_fifth_rotates()
    {
        var (w, input, cmd, _) = Make();
        using var _w = w;
        // Left fifth (x < 100 of 500): nothing is tracked.
        input.PointerPosition = new Vector2(50, 500); input.PointerDown = true; Frame(cmd);
        input.PointerPosition = new Vector2(80, 500); Frame(cmd);
        Assert.Equal("", cmd.rightFingerID);
        input.PointerDown = false; Frame(cmd);

        input.PointerPosition = new Vector2(200, 500); input.PointerDown = true; Frame(cmd);
        Assert.Equal("rightFingerID", cmd.rightFingerID);
        // The pointer moves 30 right and 10 down, and the inputs become 6 and 2, a fifth of the
        // distance on each axis.
        input.PointerPosition = new Vector2(230, 490); Frame(cmd);
        Assert.Equal(6f, cmd.rightHorizontalInput, 3);
        Assert.Equal(2f, cmd.rightVerticalInput, 3); // screen y grows downward, pointer y upward
        Assert.Equal((6, 2), (cmd.PrevRotHori, cmd.PrevRotVert));
        // This step is 170 pixels, so the earlier value of 6 stays.
        input.PointerPosition = new Vector2(400, 490); Frame(cmd); // a jump of 100 pixels or more is ignored
        Assert.Equal(6f, cmd.rightHorizontalInput, 3);
        // Letting go clears the finger, the first position and the previous rotation, so the next
        // drag starts from nothing.
        input.PointerDown = false; Frame(cmd);
        Assert.Equal("", cmd.rightFingerID);
        Assert.Equal(Vector2.Zero, cmd.rightFirstPosition);
        Assert.Equal((0, 0), (cmd.PrevRotHori, cmd.PrevRotVert));
    }

    [Fact]
    public void Axis_keys_cancel_and_the_manager_clears_its_command_outside_the_match()
    {
        var (w, input, cmd, _) = Make();
        using var _w = w;
        input.SetKey(KeyCode.A, true); input.SetKey(KeyCode.D, true); input.SetKey(KeyCode.W, true);
        // Only sampled, without an update: the axis state is worked out from the held keys at the
        // moment it is asked for. A and D cancel to 0 and W gives 1.
        Input.Sample();
        cmd.GetCurrentAxisState(out int h, out int v);
        Assert.Equal((0, 1), (h, v));

        var mgr = InputMgr.Instance;
        Assert.True(mgr.Initialize(null));
        mgr.SetCurrentInput(cmd);
        mgr.ChangeInputState(SceneID.INGAME);
        Assert.Same(cmd, mgr.GetCurrentInput());
        mgr.ChangeInputState(SceneID.LOBBY);
        Assert.Null(mgr.GetCurrentInput());
    }
}
