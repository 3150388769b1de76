/*
 * Raises a GameObject to a chosen layer and puts it back, through a LayoutLayerSwitcher on the
 * object that keeps the state to restore between the two calls.
 */
using System.Reflection;
using Velkars.Common;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.Physics;
using Velkars.Engine.Platform;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Events;
using Velkars.Engine.UI.Layout;
using Color = Velkars.Engine.Maths.Color;
using Rect = Velkars.Engine.Rendering.Rect;

namespace Velkars.UI.Widgets;

public static class LayoutLayerExtension
{
    /// <summary>
    /// Return before lifting again: each lift saves the current sorting, so an object with its own
    /// canvas lifted to 5 and then 9 returns to 5.
    /// </summary>
    public static void MoveUpLayout(GameObject target, int targetLayer, bool isInteractable) =>
        (target.GetComponent<LayoutLayerSwitcher>() ?? target.AddComponent<LayoutLayerSwitcher>()).UpLayoutLayer(targetLayer, isInteractable);

    /// <summary>
    /// Does nothing without a switcher, which otherwise stays attached for the next lift.
    /// </summary>
    public static void MoveDownLayout(GameObject target) => target.GetComponent<LayoutLayerSwitcher>()?.ReturnLayoutLayer();
}
