namespace PinRally;

/// <summary>The column numbers of the player-state table.</summary>
public enum ActionNumber
{
    idle = 1,
    idle_max = 2,
    die = 201,
    die_max = 202,
    hit = 301,
    hit_max = 302,
    attack = 401,
    attack_max = 402,
    appear = 501,
    appear_max = 502,
}
