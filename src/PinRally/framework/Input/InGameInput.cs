/*
 * Polls the mouse and six function keys on each update, once a callback is set, and keeps the
 * drag's state between calls. A press right of the edge claims the finger id, drags turn movement
 * since the last accepted position into rotation values, and release clears both.
 * GetCurrentAxisState stands apart and reads the direction keys at the moment it is called.
 */
using System.Numerics;
using PinRally.Engine.Input;

namespace KInput;

/// <summary>Function keys as numbered commands and a drag on the right of the screen as a rotation input.</summary>
public class InGameInput : InputCommand
{
    public const float MOVEAREA = 5.0f;
    private int m_prevRotHori, m_prevRotVert;
    public TouchState touchState = TouchState.None;
    public float ScreenDivid = 5f;
    public string rightFingerID = "";
    public Vector2 rightFirstPosition = Vector2.Zero;
    public float rightHorizontalInput, rightVerticalInput;

    /// <summary>Screen width in pixels for the right-side test; the window's by default.</summary>
    public Func<float> ScreenWidth = () => PinRally.Engine.Rendering.ImmediateGui.ScreenWidth;

    public int PrevRotHori => m_prevRotHori;
    public int PrevRotVert => m_prevRotVert;

    public override void Initialize() => base.Initialize();
    public override void Terminate() => base.Terminate();
    public override void SetEventCallBack(InputEventCallBack? callback) => m_inputEventCallBack = callback;

    public override void OnUpdate(float fCurTime, float fElapsedTime)
    {
        if (m_inputEventCallBack == null) return;
        MouseTouchRotation();
        for (int i = 0; i < 6; i++)
        {
            if (!CheckKeyState(fCurTime, (int)InputType.Input_function0 + i, out var state)) continue;
            if (state == KeyState.Released) m_inputEventCallBack.OnInputFunc(i);
            // Ends the scan at the first key CheckKeyState accepts, released or not, so
            // lower-numbered keys take precedence.
            break;
        }
    }

    private void MouseTouchRotation()
    {
        if (Input.GetMouseButtonDown(0)) touchState = TouchState.Pressed;
        else if (Input.GetMouseButton(0)) touchState = TouchState.Drag;
        else if (Input.GetMouseButtonUp(0)) touchState = TouchState.Released;
        var p = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        // With the default divisor of 5, a 1000-pixel width puts the edge at 200.
        float edge = ScreenWidth() / ScreenDivid;
        switch (touchState)
        {
            case TouchState.Pressed:
                if (p.X > edge && rightFingerID.Length == 0)
                {
                    rightFirstPosition = p;
                    rightFingerID = "rightFingerID";
                }
                break;
            case TouchState.Drag:
                if (p.X > edge && rightFingerID == "rightFingerID")
                {
                    float d = Vector2.Distance(rightFirstPosition, p);
                    // A jump of 100 pixels or more is skipped without moving the reference point,
                    // so the drag resumes only when the pointer is back within 100 pixels of it.
                    if (d < 100f && d >= 0.01f)
                    {
                        rightHorizontalInput = (p.X - rightFirstPosition.X) / MOVEAREA;
                        rightVerticalInput = (p.Y - rightFirstPosition.Y) / MOVEAREA;
                        RotationInput(rightHorizontalInput, rightVerticalInput);
                        rightFirstPosition = p;
                    }
                }
                break;
            case TouchState.Released:
                // touchState stays Released while the button is up, so the id test is what makes
                // this reset run once per drag.
                if (rightFingerID == "rightFingerID")
                {
                    rightFirstPosition = Vector2.Zero;
                    rightHorizontalInput = rightVerticalInput = 0f;
                    rightFingerID = "";
                    RotationInput(0f, 0f);
                }
                break;
        }
    }

    private void RotationInput(float _rhori, float _rvert)
    {
        if (m_inputEventCallBack == null) return;
        // The cast drops the fraction: a 12-pixel move arrives as 2.4 and is kept as 2, one under
        // 5 pixels as 0.
        int h = (int)_rhori, v = (int)_rvert;
        if (h != m_prevRotHori || v != m_prevRotVert)
        {
            m_prevRotHori = h;
            m_prevRotVert = v;
        }
    }

    /// <summary>
    /// Opposite keys held together cancel out, so each axis ends as -1, 0 or 1.
    /// </summary>
    public void GetCurrentAxisState(out int hori, out int vert)
    {
        hori = 0; vert = 0;
        if (Input.GetKey(GetKey((int)InputType.Input_left))) hori -= 1;
        if (Input.GetKey(GetKey((int)InputType.Input_right))) hori += 1;
        if (Input.GetKey(GetKey((int)InputType.Input_foward))) vert += 1;
        if (Input.GetKey(GetKey((int)InputType.Input_back))) vert -= 1;
    }
}
