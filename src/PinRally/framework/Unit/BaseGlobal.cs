namespace PinRally;

/// <summary>
/// A global unit action that plays its animation once: entering starts the action's clip, and when the clip has
/// ended the unit goes back to idle (<see cref="ReturnTo"/>).
/// </summary>
public abstract class BaseGlobal : State<PlayerProc_Base>
{
    /// <summary>The global action the unit takes when the clip has ended.</summary>
    protected virtual ActionID ReturnTo => ActionID.ACTION_IDLE;

    public override void Enter(PlayerProc_Base refEntity, object? obj)
    {
        var unit = refEntity.Unit;
        var row = unit?.GetAnimTableFromActionID(true);
        if (unit == null || row == null || string.IsNullOrEmpty(row.m_szAnimID)) return;
        unit.ChangeGlobalAnimation(row.m_szAnimID, false, row.m_fFadeLength);
    }

    public override void Execute(PlayerProc_Base refEntity)
    {
        var unit = refEntity.Unit;
        var row = unit?.GetAnimTableFromActionID(true);
        if (unit == null || row == null || string.IsNullOrEmpty(row.m_szAnimID)) return;
        if (!unit.IsAnimationEnd(row.m_szAnimID)) return;
        unit.GetAnimationComponent()?.Stop();
        unit.SetGlobalActionID(ReturnTo);
    }

    public override void Exit(PlayerProc_Base refEntity) { }
    public override bool OnMessage(PlayerProc_Base refEntity, Telegram tel) => false;
}
