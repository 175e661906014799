using PinRally.Engine.Core;

namespace PinRally;

/// <summary>One frame of one player: the rolls, the balls left and what the frame has become.</summary>
public class Frame
{
    public E_PIN_STATE pinState = E_PIN_STATE.NORMAL;
    public E_END_STATE endState = E_END_STATE.PLAYING;
    public int m_iFrameCount;
    public int m_iMaxFrameCount;
    public int m_iPinCount;
    public int m_iThrowCount;
    public int m_iMaxBallCount;
    public int m_iBallCount;
    public List<int> lst_Score = new();
    public List<int> lst_downPinIndex = new();

    /// <summary>
    /// The stage in play is a plain ten-frame game: its last frame earns the third ball only by a strike or spare.
    /// Taken from the stage in play when the frame is made.
    /// </summary>
    public bool m_bPlainGame;

    public Frame(int frameCount, int pinCount, int ballCount)
    {
        m_iFrameCount = frameCount;
        m_iPinCount = pinCount;
        m_iBallCount = ballCount;
        m_iMaxBallCount = ballCount;
        m_iMaxFrameCount = frameCount;
        var stage = MatchContext.Stage;
        m_bPlainGame = stage == null || stage.m_eStageType == E_STAGE_TYPE.NONE;
    }

    public E_PIN_STATE PIN_STATE => pinState;
    public E_PIN_STATE ScoreState => pinState;
    public E_END_STATE END_STATE => endState;

    public bool IsLastFrame => m_iFrameCount == m_iMaxFrameCount;

    /// <summary>Records one roll: the pins it knocked down.</summary>
    public void SetHitPin(int hitPin)
    {
        lst_Score.Add(hitPin);
        m_iPinCount = Math.Max(0, m_iPinCount - hitPin);
        UpdatePinState();
        UpdateEndState();
    }

    private void UpdatePinState()
    {
        int s0 = GetScoreQuiet(0), s1 = GetScoreQuiet(1), s2 = GetScoreQuiet(2);
        int t = m_iThrowCount;
        if (!IsLastFrame)
        {
            pinState = s0 == 10 ? E_PIN_STATE.STRIKE : s0 + s1 == 10 ? E_PIN_STATE.SPARE : E_PIN_STATE.NORMAL;
            return;
        }
        if (t <= 0) { pinState = E_PIN_STATE.NORMAL; return; }
        int latest = GetScoreQuiet(t - 1);
        if (t < m_iMaxBallCount)
        {
            if (s0 + s1 == 10 && s1 > 0) pinState = E_PIN_STATE.SPARE;
            else if (latest == 10) pinState = E_PIN_STATE.STRIKE;
            else pinState = E_PIN_STATE.NORMAL;
            return;
        }
        if ((s0 + s1 == 10 && lst_Score.Count == 2) || s1 + s2 == 10) pinState = E_PIN_STATE.SPARE;
        else if (latest == 10) pinState = E_PIN_STATE.STRIKE;
        else pinState = E_PIN_STATE.NORMAL;
    }

    private void UpdateEndState()
    {
        if (!IsLastFrame)
        {
            endState = pinState == E_PIN_STATE.STRIKE || m_iBallCount <= 0 ? E_END_STATE.END : E_END_STATE.PLAYING;
            return;
        }
        bool end = m_iBallCount <= 0 || (m_iBallCount == 1 && GetFrameScore() <= 9 && m_bPlainGame);
        endState = end ? E_END_STATE.END : E_END_STATE.PLAYING;
    }

    /// <summary>One ball less, one throw more (the ball has left the hand).</summary>
    public void BallThrow()
    {
        m_iBallCount--;
        m_iThrowCount++;
    }

    public void SetDownPins(List<int> pins) => lst_downPinIndex.AddRange(pins);

    public int GetFrameScore()
    {
        int sum = 0;
        foreach (int s in lst_Score) sum += s;
        return sum;
    }

    public int GetScore(int index)
    {
        if (index < 0)
        {
            Log.Warning("Comfirm Test");
            return 0;
        }
        return GetScoreQuiet(index);
    }

    private int GetScoreQuiet(int index) => index >= 0 && index < lst_Score.Count ? lst_Score[index] : 0;

    /// <summary>Balls left; in the last frame of a plain game the third ball is only there after a strike or spare.</summary>
    public int GetBallCount()
    {
        if (IsLastFrame && m_iBallCount == 1 && GetFrameScore() <= 9 && m_bPlainGame) return 0;
        return m_iBallCount;
    }

    public List<int> GetScoreAll() => lst_Score;
    public List<int> GetDownPinIndex() => lst_downPinIndex;
}
