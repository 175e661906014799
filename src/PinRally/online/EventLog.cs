using PinRally.Engine.Core;

namespace PinRally;

/// <summary>Every analytics event goes through here: one warning line, then the event itself.</summary>
public static class EventLog
{
    public static void LogEvent(string eventName, string paramName, string paramValue)
    {
        Log.Warning(string.Format("Log Name = {0}, Log Paramater Name = {1}, Log Paramater Value = {2}", eventName, paramName, paramValue));
        GPGSMgr.Instance.RecordEvent(eventName, paramName, paramValue);
    }
}
