namespace PinRally;

/// <summary>The throw itself; the turn fires as soon as this step is entered.</summary>
public class AI_Fire : AI
{
    public override void Enter(int level)
    {
        m_iLevel = level;
        m_fWaitTime = 0f;
        m_fTime = 0f;
    }
}
