namespace PinRally;

/// <summary>The score view of one frame, with its bonus rolls taken from later frames.</summary>
public class FrameScore
{
    /// <summary>The frame's own roll list (shared, not a copy).</summary>
    public List<int> lst_Score;
    public int m_iScore;
    /// <summary>Rolls still to be taken from later frames.</summary>
    public int m_iBonusCount;
    public int m_iBonusScore;
    public int m_iTotalScore;

    public FrameScore(Frame frame)
    {
        lst_Score = frame.lst_Score;
        m_iScore = frame.GetFrameScore();
        int n = lst_Score.Count;
        if (n >= 1 && lst_Score[0] == 10 && n <= 2) m_iBonusCount = 2;
        else if (n == 2 && m_iScore == 10) m_iBonusCount = 1;
        else m_iBonusCount = 0;
    }

    public int GetTotalScore()
    {
        m_iTotalScore = m_iScore + m_iBonusScore;
        return m_iTotalScore;
    }
}
