namespace Velkars.Services;

/// <summary>The design-event analytics service: design events, store business events and two custom dimensions.</summary>
public interface IDesignEventSdk
{
    void Initialize();
    void DesignEvent(string eventName);
    void DesignEvent(string eventName, float value);
    void DesignEvent(string eventName, IReadOnlyDictionary<string, object> fields);
    void BusinessEvent(string currency, int amountInCents, string itemType, string itemId, string cartType, string? receipt, string? signature);
    void SetCustomDimension01(string value);
    void SetCustomDimension02(string value);
}
