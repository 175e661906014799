using PinRally.Engine.Core;
using PinRally.Engine.Input;

namespace PinRally;

/// <summary>
/// The tutorial match's runner. Step 1 teaches a straight throw; step 2 the throw controls, changing and
/// picking a ball and a curve throw. It decides when the aiming input may act, switches the tutorial
/// screen's hints and presses its buttons for the player.
/// </summary>
public class Tutorial_Ingame : TutorialBase
{
    /// <summary>Seconds between a satisfied row and the next one.</summary>
    public const float NEXT_DELAY = 0.5f;
    /// <summary>Seconds the ball carousel gets to open before its row holds.</summary>
    public const float SELECT_DELAY = 0.5f;
    /// <summary>The guide's words after a curve let go before it was dragged far enough to the side.</summary>
    public const int TOO_LITTLE_SIDE_TEXT = 900009863;
    /// <summary>Seconds a talk row of the curve step stays up once the throw may begin.</summary>
    public const float READ_SECONDS = 2.5f;
    /// <summary>The item the rival "throws" at the player's lane after the first throw.</summary>
    public const int TUTORIAL_ITEM_ID = 600100005;

    public UI_Tutorial? m_cTutorial;
    public bool m_bNext;
    public float m_fCurrentTime;
    public bool m_bStartSelectBall;
    public float m_fWaitSelect;
    /// <summary>A press of the row in force went down and waits for the touch on the ball to be seen.</summary>
    public bool m_bPendingTap;

    private static InGameMgr Mgr => InGameMgr.Instance;
    private static BallInput? Aim => InGameMgr.Exists ? InGameMgr.Instance.m_cInput : null;
    private static bool Fired => Aim?.FIRE ?? false;
    private static bool Touching => Aim?.TouchBall ?? false;
    private static bool FirePossible => Aim?.FirePossible() ?? false;
    private static E_PHASE Phase => InGameMgr.Exists ? InGameMgr.Instance.CurrentPhase : E_PHASE.NONE;

    public override void Initialize(Transform? root, E_TUTORIAL type, int step)
    {
        m_cTutorial = UIMgr.Exists ? UIMgr.Instance.GetCurrentUI<UI_Tutorial>() : null;
        if (m_cTutorial != null)
        {
            m_cTutorial.SetBlock(true);
            m_cTutorial.Visible_Option(false);
            m_cTutorial.Visible_Info(false);
        }
        m_bNext = false;
        m_fCurrentTime = 0f;
        m_bStartSelectBall = false;
        m_fWaitSelect = 0f;
        m_bPendingTap = false;
        base.Initialize(root, type, step);
    }

    public override void Update()
    {
        // A press is tracked from the frame it goes down, whichever row was in force then.
        if (Input.GetMouseButtonDown(0))
        {
            m_vMouseStartPosition = Input.mousePosition;
            m_bMouseDown = true;
        }
        if (m_bNext)
        {
            m_fCurrentTime += Time.deltaTime;
            if (m_fCurrentTime < NEXT_DELAY) return;
            m_bNext = false;
            PreStepUISetting();
            return;
        }
        if (!PossibleNext()) return;
        m_bNext = true;
        m_fCurrentTime = 0f;
        m_bPendingTap = false;
        m_uTutorialObject?.transform.Find("TextBG")?.gameObject.SetActive(false);
        FinishStepUISetting();
    }

    public override bool IsFinish() => base.IsFinish();

    /// <summary>
    /// The next step starts by showing its first row: that row has words of its own (the crate's
    /// explanation), which went unseen while the row was only in force.
    /// </summary>
    public override bool NextStep()
    {
        if (!base.NextStep()) return false;
        m_iCurrentNumber = 0;
        PreStepUISetting();
        return true;
    }

    /// <summary>The ball the pick rows teach: the second one offered (the curve throw after it is made with it).</summary>
    public static IngameBallData? TaughtBall => InGameMgr.Exists && Mgr.GetBallList() is { Count: > 1 } balls ? balls[1] : null;

    /// <summary>
    /// Whether a carousel tile may pick this ball: while the guide opens the carousel and points at its ball
    /// (step 2 up to the pick), only that one; a different ball would leave the lesson after it without its ball.
    /// </summary>
    public bool AcceptsBall(IngameBallData ball) =>
        m_iCurrentStep != 2 || m_iCurrentNumber > 4 || TaughtBall is not { } taught || taught.m_iItemID == ball.m_iItemID;

    /// <summary>Shows or hides the row's text box (the guide layout's "TextBG").</summary>
    private void ShowText(bool on) => m_uTutorialObject?.transform.Find("TextBG")?.gameObject.SetActive(on);

    /// <summary>Whether the aiming input may act: step 1 from row 2, step 2 from row 8, never otherwise.</summary>
    public bool CheckInput() => m_iCurrentStep switch
    {
        1 => m_iCurrentNumber >= 2,
        2 => m_iCurrentNumber >= 8,
        _ => false,
    };

    /// <summary>The aiming input's gate in the tutorial match: shut unless the in-match runner allows it.</summary>
    public static bool InputAllowed()
    {
        if (!SceneMgr.Exists || SceneMgr.Instance.CurrentSceneID != SceneID.TUTORIAL) return true;
        var screen = UIMgr.Exists ? UIMgr.Instance.GetCurrentUI<UI_Tutorial>() : null;
        return screen?.Tutorial is Tutorial_Ingame runner && runner.CheckInput();
    }

    public override void PreStepUISetting()
    {
        base.PreStepUISetting();
        var s = m_cTutorial;
        if (s == null || CurrentRow == null) return;
        switch (m_iCurrentStep, m_iCurrentNumber)
        {
            case (1, 1):
                s.SetBlock(false);
                s.UpdateMyTurn(false);
                s.SetBlock(true);
                break;
            case (1, 2): s.Tutorial_Visible_Throw_Straight(false); s.Visible_Drag_Pull(true); break;
            case (1, 3): s.Tutorial_Visible_Throw_Straight(true); s.Visible_Drag_Pull(false); break;
            case (1, 4): s.Tutorial_Visible_Throw_Straight(false); s.Visible_Drag_Pull(false); break;
            case (2, 1): s.Visible_ChangeBall(false); s.Visible_BallControl(false); s.Visible_UseActiveItem(false); break;
            // The row points at the straight and curve buttons: the group and its two buttons show.
            case (2, 2): s.VisibleBallControlType(true); s.Visible_BallControl(true); break;
            case (2, 3): s.Visible_ChangeBall(true); s.Tutorial_Visible_ChangeBall(true); break;
            case (2, 4): s.Tutorial_Visible_SelectBall(true); break;
            case (2, 5): s.Visible_ChangeBall(false); s.Visible_BallControl(true); break;
            case (2, 6): s.Tutorial_Visible_Curve(true); break;
            case (2, 7):
            case (2, 9): s.Visible_ChangeBall(false); s.Visible_BallControl(false); break;
            case (2, 8): s.Visible_Drag_Pull(true); s.Tutorial_Visible_Throw_Curve(false); break;
            case (2, 10): s.Tutorial_Visible_Throw_Curve(true); break;
        }
    }

    /// <summary>Hints taken down when a row is satisfied.</summary>
    public void FinishStepUISetting()
    {
        var s = m_cTutorial;
        if (s == null) return;
        switch (m_iCurrentStep, m_iCurrentNumber)
        {
            case (1, 3): s.Visible_Drag_Pull(false); s.Tutorial_Visible_Throw_Straight(false); break;
            case (2, 2): s.Visible_BallControl(false); break;
            case (2, 3): s.Tutorial_Visible_ChangeBall(false); break;
            case (2, 4):
            case (2, 5): s.Tutorial_Visible_SelectBall(false); break;
            case (2, 6): s.Tutorial_Visible_Curve(false); break;
            case (2, 10):
                s.Tutorial_Visible_Curve(false);
                s.Tutorial_Visible_Throw_Curve(false);
                s.Visible_Drag_Pull(false);
                s.Visible_Drag_LeftRight(false);
                break;
        }
    }

    private E_TOUCH_EVENT RowTouch => (E_TOUCH_EVENT)(CurrentRow?.m_nOnTouch ?? 0);

    /// <summary>The row's own touch result; a drag row's touch is the drag already measured this frame.</summary>
    private E_TUTORIAL_RESULT Tap(E_TOUCH_EVENT measured, E_TUTORIAL_RESULT drag) => RowTouch == measured ? drag : OnTouch();

    private bool Tapped() => OnTouch() == E_TUTORIAL_RESULT.NEXT;

    /// <summary>
    /// A tap that needs the finger on the ball: the press is remembered until the aiming input reports the
    /// touch (it reads the same press later in the frame) or the finger comes up.
    /// </summary>
    private bool TappedOnBall()
    {
        if (Tapped()) m_bPendingTap = true;
        if (m_bPendingTap && Touching) return true;
        if (!Input.GetMouseButton(0) && !Input.GetMouseButtonDown(0)) m_bPendingTap = false;
        return false;
    }

    private void StepBack()
    {
        m_bPendingTap = false;
        BackStep();
    }

    /// <summary>Whether the row in force is satisfied this frame.</summary>
    public bool PossibleNext()
    {
        if (CurrentRow == null) return false;
        return m_iCurrentStep switch
        {
            1 => PossibleNextStep1(),
            2 => PossibleNextStep2(),
            _ => true,
        };
    }

    private bool PossibleNextStep1()
    {
        switch (m_iCurrentNumber)
        {
            case 1:
                if (!Tapped()) return false;
                m_cTutorial?.Visible_Drag_Pull(true);
                return true;
            case 2:
                if (Fired) { m_iCurrentNumber = 3; return true; }
                return TappedOnBall();
            case 3:
            {
                var drag = CheckDrag(E_TOUCH_EVENT.DRAG_VERTICAL);
                var tap = Tap(E_TOUCH_EVENT.DRAG_VERTICAL, drag);
                if (drag == E_TUTORIAL_RESULT.NEXT) m_cTutorial?.Visible_Drag_Pull(false);
                if (FirePossible)
                {
                    if (tap == E_TUTORIAL_RESULT.NEXT) return true;
                    if (drag == E_TUTORIAL_RESULT.BACK) StepBack();
                    return false;
                }
                if (Touching) return Fired;
                StepBack();
                ResetDrag();
                return false;
            }
            case 4:
                if (Phase != E_PHASE.READY) return false;
                if (LastThrowScore() < 1) m_iCurrentNumber = 1;
                else Mgr.UsingTutorialItem();
                return true;
            default:
                return Tapped();
        }
    }

    private bool PossibleNextStep2()
    {
        switch (m_iCurrentNumber)
        {
            case 1:
            case 5:
                // Held for a reading time once the throw may begin: passing on the first input frame took the
                // crate's explanation down before it could be read. The crate lands as the player's turn
                // begins: its words wait for it.
                if (m_iCurrentNumber == 1) ShowText(Phase == E_PHASE.INPUT);
                if (Phase != E_PHASE.INPUT) return false;
                m_fWaitTime += Time.deltaTime;
                return m_fWaitTime >= READ_SECONDS;
            case 2:
                return Tapped();
            case 3:
                if (!m_bStartSelectBall && Tapped())
                {
                    m_cTutorial?.StartSelectBall();
                    m_bStartSelectBall = true;
                    m_fWaitSelect = 0f;
                    return false;
                }
                if (!m_bStartSelectBall) return false;
                m_fWaitSelect += Time.deltaTime;
                if (m_fWaitSelect < SELECT_DELAY) return false;
                m_bStartSelectBall = false;
                return true;
            case 4:
            {
                if (!Tapped()) return false;
                // A press on another tile is no answer to "take this one": that ball is not taken, and the
                // taught one is not swapped in for it either.
                if (m_cTutorial?.PressedOtherTile() == true) return false;
                if (TaughtBall is { } taught) m_cTutorial?.btn_Select_Ball(taught);
                return true;
            }
            case 6:
                if (!Tapped()) return false;
                m_cTutorial?.btn_Curve_onClick();
                return true;
            case 7:
                if (!Tapped()) return false;
                m_cTutorial?.Visible_Drag_Pull(true);
                return true;
            case 8:
                if (Fired) { m_iCurrentNumber = 10; return true; }
                if (!TappedOnBall()) return false;
                m_cTutorial?.Visible_Drag_Pull(false);
                m_cTutorial?.Visible_Drag_LeftRight(true);
                return true;
            case 9:
            {
                if (Fired) { m_iCurrentNumber = 10; return true; }
                var side = CheckDrag(E_TOUCH_EVENT.DRAG_HORIZONTAL);
                var tap = Tap(E_TOUCH_EVENT.DRAG_HORIZONTAL, side);
                if (FirePossible && tap == E_TUTORIAL_RESULT.NEXT)
                {
                    m_cTutorial?.Visible_Drag_LeftRight(false);
                    return true;
                }
                if (!Touching)
                {
                    ThrowAgainFromTouch();
                    // Let go before the side drag counted: say so, rather than start over without a word.
                    UpdateDesc(TOO_LITTLE_SIDE_TEXT);
                }
                return false;
            }
            case 10:
                if (Fired) return true;
                if (!Touching) ThrowAgainFromTouch();
                return false;
            case 11:
                if (Phase != E_PHASE.READY) return false;
                if (LastThrowScore() < 1) m_iCurrentNumber = 7;
                return true;
            default:
                return Tapped();
        }
    }

    /// <summary>The finger came off the ball before the throw: back to putting it on the ball.</summary>
    private void ThrowAgainFromTouch()
    {
        StepBack();
        ResetDrag();
        m_cTutorial?.Visible_Drag_Pull(true);
        m_cTutorial?.Visible_Drag_LeftRight(false);
    }

    /// <summary>
    /// Pins the current player's last throw knocked down: the current frame's, or the frame before when the
    /// rules have already opened a new one.
    /// </summary>
    public static int LastThrowScore()
    {
        var user = InGameMgr.Exists ? InGameMgr.Instance.GetCurrentUserInfo() : null;
        var frame = user?.GetCurrentFrameInfo();
        if (user == null || frame == null) return 0;
        if (frame.m_iThrowCount == 0 && user.dic_Frame.TryGetValue(user.m_iCurrentFrame - 1, out var before)) return before.GetFrameScore();
        return frame.GetFrameScore();
    }
}
