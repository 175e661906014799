namespace PinRally;

/// <summary>
/// The match's side of the relay for head-to-head play. Until the relay manager is part of the game there is
/// never a connection: every sender reports that it sent nothing, which is how a match against the computer
/// runs anyway.
/// </summary>
internal static class MatchRelay
{
    public static bool IsConnecting => false;

    public static bool SendScore(List<int> pins) => false;

    public static bool SendChangeTurn(int nextIndex) => false;
}
