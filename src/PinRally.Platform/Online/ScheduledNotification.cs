namespace PinRally.Platform.Online;

/// <summary>One local notification: its id, title, body and when it is due (UTC).</summary>
public sealed record ScheduledNotification(string Id, string Title, string Body, DateTime DueUtc);
