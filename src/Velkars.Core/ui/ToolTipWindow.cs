/*
 * Fills a tooltip with a title and one row per item, cloned from the template under itemsParent.
 * InitializeWindow empties the window, sets the title and then adds the rows in the order given.
 * The items list tracks the rows made, which is how Clear finds them again.
 */
using Velkars.Engine.Core;
using Velkars.Engine.UI;

namespace Velkars.UI;

/// <summary>The tooltip window: a title and rows made from a row template, destroyed at every clear.</summary>
public class ToolTipWindow : Behaviour
{
    public RectTransform? toolWindowRect;
    public ToolTipItem? toolTipItemTemplate;
    public Text? labelText;
    public Transform? itemsParent;
    public List<ToolTipItem> items = new();

    public RectTransform? ToolWindowRect => toolWindowRect;

    public void InitializeWindow(string label, ToolTipItemInfo itemInfo) => InitializeWindow(label, new[] { itemInfo });

    public void InitializeWindow(string label, IEnumerable<ToolTipItemInfo> itemInfos)
    {
        // Must come before the title is set, because Clear blanks the title as well.
        Clear();
        SetLabelText(label);
        foreach (ToolTipItemInfo info in itemInfos)
            AddItem(info);
    }

    public void SetLabelText(string label)
    {
        if (labelText != null)
            labelText.Value = label;
    }

    public void AddItem(ToolTipItemInfo itemInfo)
    {
        if (toolTipItemTemplate == null || itemsParent == null)
            return;
        ToolTipItem row = Instantiate(toolTipItemTemplate, itemsParent, false);
        // Lets the template itself stay inactive while its copies show.
        row.GameObject.SetActive(true);
        items.Add(row);
        row.Initialize(itemInfo.IcoSprite, itemInfo.ItemInfo);
    }

    public void Clear()
    {
        SetLabelText("");
        foreach (ToolTipItem item in items)
            if (item != null)
            {
                // Hides the row at once, without relying on when the destruction takes effect.
                item.GameObject.SetActive(false);
                Destroy(item.GameObject);
            }
        items.Clear();
    }
}
