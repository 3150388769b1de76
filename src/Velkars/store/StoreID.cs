namespace Velkars.Store;

/// <summary>A per-store id of a catalogue product.</summary>
public sealed class StoreID
{
    public string store = "";
    public string id = "";
}
