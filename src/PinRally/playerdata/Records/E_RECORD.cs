namespace PinRally;

/// <summary>The profile's lifetime counters, by position in Profile.lst_Record.</summary>
public enum E_RECORD
{
    COIN = 0, COIN_GET = 1, PVP = 2, STRIKE = 3, SPARE = 4, SINGLE = 5, STAGE = 6,
}
