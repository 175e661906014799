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
    /// <summary>
    /// The backend answered but can't serve the call now (503: its database is stalled; 429: too many calls):
    /// try again later. Nothing is wrong with the account or the session, so neither is dropped.
    /// </summary>
    Busy = 6,
}
