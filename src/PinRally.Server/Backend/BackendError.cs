namespace PinRally.Server.Backend;

/// <summary>Why the backend refused an account request.</summary>
public enum BackendError { None = 0, BadInput = 1, Rejected = 2, NameTaken = 3, AlreadyLinked = 4 }
