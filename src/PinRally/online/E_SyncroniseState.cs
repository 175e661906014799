namespace PinRally;

/// <summary>Outcome of the last cloud key-value store synchronisation.</summary>
public enum E_SyncroniseState
{
    NONE = 0, SUCCESS = 1, FAIL = 2,
}
