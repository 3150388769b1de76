/*
 * Raises and lowers a UI element through its LayoutLayerSwitcher, which the first raise adds and
 * later ones reuse; lowering an element without one does nothing.
 */
using Velkars.Engine.Core;

namespace Velkars.UI.Widgets;

public static class LayoutLayerExtension
{
    public static void MoveUpLayout(GameObject target, int targetLayer, bool isInteractable) =>
        (target.GetComponent<LayoutLayerSwitcher>() ?? target.AddComponent<LayoutLayerSwitcher>()).UpLayoutLayer(targetLayer, isInteractable);

    public static void MoveDownLayout(GameObject target) => target.GetComponent<LayoutLayerSwitcher>()?.ReturnLayoutLayer();
}
