/*
 * Names a relay client's connection and room stages; an unset value means Disconnected.
 */
namespace PinRally.Platform.Relay;

public enum RelayClientState { Disconnected, Connecting, Connected, Joining, InRoom, Leaving }
