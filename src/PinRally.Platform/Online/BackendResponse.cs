namespace PinRally.Platform.Online;

/// <summary>
/// One answer of the backend: the HTTP status and the body text. Status 0 means the backend was not reached
/// (refused, timed out, cancelled); callers fall back to their local copies then.
/// </summary>
public readonly record struct BackendResponse(int Status, string Body)
{
    public static readonly BackendResponse Unreachable = new(0, "");

    public bool Reached => Status > 0;
    public bool Ok => Status is >= 200 and < 300;
    public bool NotFound => Status == 404;

    /// <summary>The backend is there but can't serve the call now (503 or 429): ask again later, nothing is refused.</summary>
    public bool TryLater => Status is 503 or 429;
}
