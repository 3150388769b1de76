/*
 * Checks how the hangar strip scrolls, marks entries, follows item levels and shares out button
 * handlers. The scroll position is a plain calculation tested by table; the other tests build
 * lists, entries and buttons from bare game objects. Much of the checking is by counting, of
 * raised events, subscriptions, click listeners or effect starts, because entries are reused and
 * rebuilt and a handler added twice would not show in any other way.
 */
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Menu;
using Velkars.Tests.App;

namespace Velkars.Tests.Menu;

/// <summary>The hangar strip's scroll position, its selection paths and the level label of reused entries.</summary>
public class HangarStripTests : ClientWorld
{
    /// <summary>
    /// The result runs from 0 at the start to 1 at the end. Entry 5 of 12 gives (5 - 2) / (12 - 5)
    /// = 3/7, and entries near either end are held at 0 or 1. Index -1, meaning no entry, gives 0.
    /// The last entry of a list shorter than the view gives 1.
    /// </summary>
    [Theory]
    [InlineData(-1, 3, 0f)]
    [InlineData(0, 12, 0f)]
    [InlineData(1, 12, 0f)]
    [InlineData(5, 12, 3f / 7f)]
    [InlineData(10, 12, 1f)]
    [InlineData(11, 12, 1f)]
    // Five entries fill the view: the middle one must not divide by zero.
    [InlineData(2, 5, 0f)]
    [InlineData(2, 3, 1f)]
    public void The_strip_scrolls_the_worn_entry_to_the_middle(int index, int count, float expected)
    {
        float position = MainMenuUiAircraftSliderMenu.ScrollPositionFor(index, count);
        // Dividing the float 0 by 0 gives NaN and throws nothing, so that case is asserted by
        // name.
        Assert.False(float.IsNaN(position));
        Assert.Equal(expected, position, 4);
    }

    private static (MainMenuUiScrollViewBehaviour List, MainMenuUiScrollViewItem[] Entries) List(int count)
    {
        // The entries go straight into the list's own collection, in index order, so no inventory
        // or prefab is needed.
        var list = new GameObject("List").AddComponent<MainMenuUiScrollViewBehaviour>();
        var entries = new MainMenuUiScrollViewItem[count];
        for (int i = 0; i < count; i++)
        {
            entries[i] = new GameObject("Entry" + i).AddComponent<MainMenuUiScrollViewItem>();
            list._scrollViewItems.Add(entries[i]);
        }
        return (list, entries);
    }

    /// <summary>
    /// The second tap on entry 1 must neither raise the event nor clear the mark, so the count
    /// stays at 1. Entry 2 then raises it to 2 and takes the mark over, leaving one entry selected
    /// at a time.
    /// </summary>
    [Fact]
    public void Tapping_the_selected_entry_again_keeps_it_marked_and_raises_nothing()
    {
        var (list, entries) = List(3);
        int raised = 0;
        list.OnItemSelected += _ => raised++;
        list.SelectScrollViewitem(entries[1]);
        Assert.Equal(1, raised);
        list.SelectScrollViewitem(entries[1]);
        Assert.Equal(1, raised);
        Assert.Same(entries[1], list.SelectedWeaponShopScrollItem);
        Assert.True(entries[1].IsSelected);
        Assert.False(entries[0].IsSelected);
        list.SelectScrollViewitem(entries[2]);
        Assert.Equal(2, raised);
        Assert.False(entries[1].IsSelected);
        Assert.True(entries[2].IsSelected);
    }

    [Fact]
    public void A_null_entry_is_logged_and_the_others_still_deselected()
    {
        var (list, entries) = List(2);
        entries[0].IsSelected = true;
        // The null goes in front of the marked entry, so the loop has to get past it to clear the
        // mark. The entries array is separate, and its indexes do not shift.
        list._scrollViewItems.Insert(0, null);
        using var log = new Velkars.Testing.LogCapture();
        list.DeselectScrollViewItems();
        Assert.False(entries[0].IsSelected);
        Assert.Contains(MainMenuUiScrollViewBehaviour.DeselectNullMessage, log.Texts);
    }

    /// <summary>
    /// An entry has to listen to exactly the item it holds. Assigning the second item drops the
    /// subscription to the first, so setting that one to 9 leaves the label at 3, while setting the
    /// second to 4 updates it without another ShowLevel. Assigning null ends the last subscription,
    /// and ShowLevel(null) hides the label. An event without handlers is null, which is what the
    /// Assert.Null calls rely on.
    /// </summary>
    [Fact]
    public void A_reused_entry_follows_only_the_level_of_its_current_item()
    {
        var entry = new GameObject("Entry").AddComponent<MainMenuUiAircraftSliderItem>();
        var level = new GameObject("Level").AddComponent<Text>();
        entry._level = level;
        var first = new InventoryItem("a", 1, 2);
        var second = new InventoryItem("b", 1, 3);
        entry.inventoryItem = first;
        // Disabling and enabling the entry, as the strip's pool does, must not add subscriptions.
        for (int i = 0; i < 3; i++)
        {
            entry.GameObject.SetActive(false);
            entry.GameObject.SetActive(true);
        }
        Assert.Single(first.onChanged!.GetInvocationList());
        entry.inventoryItem = second;
        Assert.Null(first.onChanged);
        Assert.Single(second.onChanged!.GetInvocationList());
        entry.ShowLevel(second);
        first.SetLevel(9);
        Assert.Equal("3", level.Value);
        second.SetLevel(4);
        Assert.Equal("4", level.Value);
        entry.inventoryItem = null;
        entry.ShowLevel(null);
        Assert.False(level.GameObject.ActiveSelf);
        Assert.Null(second.onChanged);
    }

    /// <summary>An effect holder that counts its starts and stops.</summary>
    private sealed class CountingHolder : Velkars.UI.Widgets.UIEffectHolder
    {
        public int Starts, Stops;
        public override void StartAllEffects() => Starts++;
        public override void StopAllEffects() => Stops++;
    }

    private static ButtonUIEffectContainer Container(string name) => new()
    {
        button = new GameObject(name).AddComponent<Velkars.Engine.UI.Controls.Button>(),
        effectHolder = new GameObject(name + "Effects").AddComponent<CountingHolder>(),
    };

    /// <summary>
    /// Pressing A twice starts its effects once and stops B's once, so a repeated press changes
    /// nothing. Pressing B then stops A and starts B, whose stop count stays at 1.
    /// </summary>
    [Fact]
    public void The_selector_manager_selects_the_pressed_button_once_and_idles_the_others_once()
    {
        var manager = Spawn<UIMenuSelectorManager>();
        var a = Container("A");
        var b = Container("B");
        manager.AddContainer(a);
        manager.AddContainer(b);
        manager.AddContainer(a);                       // the same container again adds nothing
        using (var log = new Velkars.Testing.LogCapture())
        {
            // A different container around A's button is refused with a message, unlike the same
            // container added again. Accepting it would put a second handler on the button.
            manager.AddContainer(new ButtonUIEffectContainer { button = a.button });
            Assert.Contains(UIMenuSelectorManager.UnableToAddMessage, log.Texts);
        }
        Assert.Equal(2, manager.containersToSelect.Count);
        Assert.Equal(1, a.button!.OnClick.ListenerCount);

        a.button.OnClick.Invoke();
        a.button.OnClick.Invoke();
        var ha = (CountingHolder)a.effectHolder!;
        var hb = (CountingHolder)b.effectHolder!;
        Assert.Equal((1, 0), (ha.Starts, ha.Stops));
        Assert.Equal((0, 1), (hb.Starts, hb.Stops));
        Assert.Equal(UIEffectState.SELECTED, a.EffectState);
        b.button!.OnClick.Invoke();
        Assert.Equal((1, 1), (ha.Starts, ha.Stops));
        Assert.Equal((1, 1), (hb.Starts, hb.Stops));

        // Clearing must also take the handlers off the buttons, or a later press would still reach
        // the manager.
        manager.ClearContainers();
        Assert.Empty(manager.containersToSelect);
        Assert.Equal(0, a.button.OnClick.ListenerCount);
    }

    /// <summary>
    /// Four rebuilds over the same three entries must leave three containers and one added handler
    /// per button. The entries are not handed to the initializer; it finds them and the menu
    /// itself.
    /// </summary>
    [Fact]
    public void After_several_rebuilds_each_strip_entry_carries_one_handler_of_the_manager()
    {
        var strip = new GameObject("Strip");
        strip.SetActive(false);
        var menu = strip.AddComponent<MainMenuUiAircraftSliderMenu>();
        var manager = strip.AddComponent<UIMenuSelectorManager>();
        var initializer = strip.AddComponent<UIAircraftDynamicContentInitializer>();
        strip.SetActive(true);
        var entries = new List<MainMenuUiAircraftSliderItem>();
        for (int i = 0; i < 3; i++)
        {
            var go = new GameObject("Entry" + i);
            go.AddComponent<Velkars.Engine.UI.Controls.Button>();
            entries.Add(go.AddComponent<MainMenuUiAircraftSliderItem>());
            go.AddComponent<UIScrollItemEffectHolder>();
        }
        // The entry may have listeners of its own on the button, so the count before the first
        // rebuild is the baseline. All entries are built alike, so one reading serves for the
        // three.
        int before = entries[0].GetComponent<Velkars.Engine.UI.Controls.Button>()!.OnClick.ListenerCount;
        for (int i = 0; i < 4; i++)
            initializer.InitializeButtonEffectContainersByItemList(ItemClass.SHIP);
        Assert.Equal(3, manager.containersToSelect.Count);
        foreach (var entry in entries)
            Assert.Equal(before + 1, entry.GetComponent<Velkars.Engine.UI.Controls.Button>()!.OnClick.ListenerCount);
        Assert.Same(menu, initializer.sliderMenu);
    }
}
