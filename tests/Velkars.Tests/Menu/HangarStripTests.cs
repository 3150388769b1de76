using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Menu;
using Velkars.Tests.App;
using Xunit;

namespace Velkars.Tests.Menu;

/// <summary>The hangar strip's scroll position, its selection paths and the level label of reused entries.</summary>
public class HangarStripTests : ClientWorld
{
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
        Assert.False(float.IsNaN(position));
        Assert.Equal(expected, position, 4);
    }

    private static (MainMenuUiScrollViewBehaviour List, MainMenuUiScrollViewItem[] Entries) List(int count)
    {
        var list = new GameObject("List").AddComponent<MainMenuUiScrollViewBehaviour>();
        var entries = new MainMenuUiScrollViewItem[count];
        for (int i = 0; i < count; i++)
        {
            entries[i] = new GameObject("Entry" + i).AddComponent<MainMenuUiScrollViewItem>();
            list._scrollViewItems.Add(entries[i]);
        }
        return (list, entries);
    }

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
        list._scrollViewItems.Insert(0, null);
        using var log = new Velkars.Testing.LogCapture();
        list.DeselectScrollViewItems();
        Assert.False(entries[0].IsSelected);
        Assert.Contains(MainMenuUiScrollViewBehaviour.DeselectNullMessage, log.Texts);
    }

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
}
