namespace PinRally;

/// <summary>The match is over: the result is produced.</summary>
public class Phase_End : BasePhase
{
    public override void Enter()
    {
        Mgr.EndGame();
        Mgr.GameResult(Mode);
    }
}
