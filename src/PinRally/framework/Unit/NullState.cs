namespace PinRally;

/// <summary>A unit state that does nothing; one shared object serves every unit.</summary>
public sealed class NullState : State<PlayerProc_Base>
{
    private static NullState? s_instance;
    public static NullState Instance => s_instance ??= new NullState();

    public override void Enter(PlayerProc_Base refEntity, object? obj) { }
    public override void Execute(PlayerProc_Base refEntity) { }
    public override void Exit(PlayerProc_Base refEntity) { }
    public override bool OnMessage(PlayerProc_Base refEntity, Telegram tel) => false;
}
