using Velkars.Engine.Core;
using Velkars.Engine.UI.Layout;

namespace Velkars.UI.Widgets;

/// <summary>Switches off or on the nearest automatic layout of each kind on an element or above it.</summary>
public static class LayoutAbilitySwitcher
{
    public static void DisableParentLayout(Component target) => SetParentLayout(target, false);

    public static void EnableParentLayout(Component target) => SetParentLayout(target, true);

    private static void SetParentLayout(Component target, bool enabled)
    {
        Behaviour?[] found =
        {
            target.GetComponentInParent<ContentSizeFitter>(), target.GetComponentInParent<GridLayoutGroup>(),
            target.GetComponentInParent<HorizontalLayoutGroup>(), target.GetComponentInParent<VerticalLayoutGroup>(),
        };
        foreach (Behaviour? b in found)
            if (b != null)
                b.Enabled = enabled;
    }
}
