namespace PinRally.Platform.Online;

/// <summary>
/// One answer of the backend: the HTTP status and the body text. Status 0 means the backend was not reached
/// (refused, timed out, cancelled); callers fall back to their local copies then. <see cref="Version"/> is the
/// stored record's version the answer named (its entity tag), 0 when it named none.
/// </summary>
public readonly record struct BackendResponse(int Status, string Body, long Version = 0)
{
    public static readonly BackendResponse Unreachable = new(0, "");

    public bool Reached => Status > 0;
    public bool Ok => Status is >= 200 and < 300;
    public bool NotFound => Status == 404;
    /// <summary>The write named a version the record is no longer at: someone wrote it since it was read.</summary>
    public bool Stale => Status == 409;

    /// <summary>The backend is there but can't serve the call now (503 or 429): ask again later, nothing is refused.</summary>
    public bool TryLater => Status is 503 or 429;
}
