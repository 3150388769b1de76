using Velkars.Common;
using Velkars.Engine.Core;

namespace Velkars.Menu;

/// <summary>What the open menu shows when the player gets an item: the hangar's selection unlocked, the strip rebuilt, the buy effect.</summary>
public static class ItemGotEffects
{
    public static void Show(string propertyId, GameObject? template)
    {
        MainMenuUiItemSelector? selector = EngineObject.FindObjectOfType<MainMenuUiItemSelector>();
        if (selector?.SelectedItem is { } selected && SafeGetComponent.GetComponentSafe<KR_Item>(selected)?.itemId == propertyId)
            selector.UnlockSelectItem();
        EngineObject.FindObjectOfType<MainMenuUiAircraftSliderMenu>()?.GenerateScrollView();
        MainMenuUiBehaviour? menu = EngineObject.FindObjectOfType<MainMenuUiBehaviour>();
        if (menu?.buyEffect is { } effect && effect.IsAlive)
        {
            effect.GameObject.SetActive(true);
            if (template?.GetComponent<KR_Item>() is { } item)
                effect.StartEffect(item);
        }
    }
}
