namespace PinRally;

/// <summary>A unit state that does nothing; one shared object serves every unit.</summary>
public sealed class Idle : State<PlayerProc_Base>
{
    private static Idle? s_instance;
    public static Idle Instance => s_instance ??= new Idle();

    public override void Enter(PlayerProc_Base refEntity, object? obj) { }
    public override void Execute(PlayerProc_Base refEntity) { }
    public override void Exit(PlayerProc_Base refEntity) { }
    public override bool OnMessage(PlayerProc_Base refEntity, Telegram tel) => false;
}
