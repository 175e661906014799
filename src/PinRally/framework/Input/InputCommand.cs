/*
 * Holds ten rebindable key slots and stamps when each one was pressed and released. Initialize
 * comes first, as it allocates the four parallel arrays and fills in the default keys; Terminate
 * drops them. Each CheckKeyState call tests one slot against the given time and updates its
 * stamps, which PressedTime, LastPressedTime and ReleasedTime then read back. One index from 0 to
 * 9 means the same slot in all four arrays.
 */
using PinRally.Engine.Input;

namespace KInput;

/// <summary>A keyboard-and-pointer command: ten keys by input type with their press and release times.</summary>
public abstract class InputCommand : InputEventCallBack
{
    public const int KeyCount = 10;
    public bool INPUTLOCK;
    protected KeyCode[]? m_KeyCode;
    protected float[]? m_InputPressedTime;
    protected float[]? m_InputLastPressedTime;
    protected float[]? m_InputReleasedTime;
    protected InputEventCallBack? m_inputEventCallBack;

    public virtual void OnInputFunc(int iFuncNum) { }

    public virtual void Initialize()
    {
        m_KeyCode = new KeyCode[KeyCount];
        m_InputPressedTime = new float[KeyCount];
        m_InputLastPressedTime = new float[KeyCount];
        m_InputReleasedTime = new float[KeyCount];
        SetDefaultKey();
    }

    public virtual void Terminate()
    {
        m_KeyCode = null;
        m_InputPressedTime = m_InputLastPressedTime = m_InputReleasedTime = null;
    }

    public virtual void SetEventCallBack(InputEventCallBack? callback) { }
    public virtual void OnUpdate(float fCurTime, float fElapsedTime) { }

    public virtual void Reset()
    {
        // The three time arrays are created and dropped together, so one null test covers them.
        // Key bindings are left as they are.
        if (m_InputPressedTime == null) return;
        Array.Clear(m_InputPressedTime);
        Array.Clear(m_InputLastPressedTime!);
        Array.Clear(m_InputReleasedTime!);
    }

    private void SetDefaultKey()
    {
        m_KeyCode![(int)InputType.Input_left] = KeyCode.A;
        m_KeyCode[(int)InputType.Input_right] = KeyCode.D;
        m_KeyCode[(int)InputType.Input_foward] = KeyCode.W;
        m_KeyCode[(int)InputType.Input_back] = KeyCode.S;
        // Relies on the function slots and the digit key codes both being consecutive: i = 2 binds
        // slot 6 to Alpha1 + 2.
        for (int i = 0; i < 6; i++) m_KeyCode[(int)InputType.Input_function0 + i] = KeyCode.Alpha1 + i;
    }

    /// <summary>
    /// Ignored before Initialize or outside 0 to 9. A later Initialize puts the default keys back.
    /// </summary>
    public void SetCustomKey(int type, KeyCode keycode)
    {
        if (m_KeyCode != null && type >= 0 && type < KeyCount) m_KeyCode[type] = keycode;
    }

    public KeyCode GetKey(int type) => m_KeyCode != null && type >= 0 && type < KeyCount ? m_KeyCode[type] : KeyCode.None;

    public bool CheckKeyState(float fCurrentTime, int iKeyType, out KeyState iKeyState)
    {
        iKeyState = KeyState.None;
        if (iKeyType < 0 || iKeyType > 9 || m_KeyCode == null) return false;
        var key = m_KeyCode[iKeyType];
        if (Input.GetKeyDown(key))
        {
            m_InputPressedTime![iKeyType] = fCurrentTime;
            m_InputReleasedTime![iKeyType] = 0f;
            iKeyState = KeyState.Pressed;
            return true;
        }
        if (Input.GetKeyUp(key))
        {
            m_InputReleasedTime![iKeyType] = fCurrentTime;
            // The press time must be copied before the next line zeroes it. Pressed at 12.0 and
            // released at 12.5 leaves last pressed 12.0, released 12.5 and pressed 0, so the hold
            // lasted 0.5.
            m_InputLastPressedTime![iKeyType] = m_InputPressedTime![iKeyType];
            m_InputPressedTime[iKeyType] = 0f;
            iKeyState = KeyState.Released;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Gives 0 before Initialize; after it, type must be 0 to 9, since it indexes the array
    /// unchecked.
    /// </summary>
    public float PressedTime(int type) => m_InputPressedTime?[type] ?? 0f;
    public float LastPressedTime(int type) => m_InputLastPressedTime?[type] ?? 0f;
    public float ReleasedTime(int type) => m_InputReleasedTime?[type] ?? 0f;
}
