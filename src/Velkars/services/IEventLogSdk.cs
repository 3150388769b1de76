namespace Velkars.Services;

/// <summary>The event-log analytics service: a session, a user id, events by name with at most 10 text parameters, payments.</summary>
public interface IEventLogSdk
{
    /// <summary>The most parameters one event may carry.</summary>
    const int MaxParameters = 10;

    void SetLogEnabled(bool enabled);
    void StartSession(string apiKey);
    void SetUserId(string userId);
    void LogEvent(string eventName);
    void LogEvent(string eventName, IReadOnlyDictionary<string, string> parameters);
    void LogPayment(string productName, string productId, int quantity, decimal price, string currency, string? transactionId);
}
