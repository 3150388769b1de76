namespace Velkars.Menu;

/// <summary>One owned item: its id, how many are held (1 for an owned item) and its upgrade level.</summary>
public class InventoryItem
{
    /// <summary>Raised with the record when its level changes.</summary>
    public Action<InventoryItem>? onChanged;
    public string _id;
    public int _count;
    public int level;

    public InventoryItem(string id, int count, int level)
    {
        _id = id;
        _count = count;
        this.level = level;
        onChanged?.Invoke(this);
    }

    public string id => _id;

    public void SetLevel(int value)
    {
        level = value;
        onChanged?.Invoke(this);
    }

    public int GetItemCount() => _count;
}
