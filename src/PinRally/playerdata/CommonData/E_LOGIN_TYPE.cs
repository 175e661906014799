namespace PinRally;

/// <summary>The player's account kind; signed in means neither NONE nor GUEST.</summary>
public enum E_LOGIN_TYPE
{
    NONE = 0, LOGIN = 1, FACEBOOK = 2, GUEST = 3, APPLE = 4,
}
