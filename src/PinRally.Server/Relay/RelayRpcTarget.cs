namespace PinRally.Server.Relay;

/// <summary>Who receives a networked object's remote call, and whether the room keeps it for later joiners.</summary>
public enum RelayRpcTarget : byte { Others = 0, All = 1, OthersBuffered = 2, AllBuffered = 3 }
