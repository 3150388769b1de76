namespace Velkars.Sync.Logging;

/// <summary>A batch of messages: the body posted to "WriteLog.ashx" and the content of the spool file.</summary>
public class LogMessagesGroup
{
    public List<LogMessage> Messages = new();
}
