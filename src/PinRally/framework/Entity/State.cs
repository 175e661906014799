namespace PinRally;

/// <summary>One state of an owner of type T; holds nothing about its owner, so one object serves every owner.</summary>
public abstract class State<T>
{
    public abstract void Enter(T refEntity, object? obj);
    public abstract void Execute(T refEntity);
    public abstract void Exit(T refEntity);
    public abstract bool OnMessage(T refEntity, Telegram tel);
}
