namespace PinRally.Platform.Online;

/// <summary>Why a sign-in, account creation or link did not succeed.</summary>
public enum AuthFailure
{
    None = 0,
    /// <summary>The backend did not answer in time.</summary>
    Unreachable = 1,
    /// <summary>Wrong user name or password, or a session the backend no longer knows.</summary>
    Rejected = 2,
    /// <summary>The user name is taken.</summary>
    NameTaken = 3,
    /// <summary>A user name or password the backend does not accept (length, characters).</summary>
    BadInput = 4,
    /// <summary>The account to link already has a user name.</summary>
    AlreadyLinked = 5,
}
