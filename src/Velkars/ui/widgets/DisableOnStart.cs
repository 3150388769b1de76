/*
 * Deactivates a configured set of GameObjects in a single pass in Start, and does nothing to
 * switch them on again.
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

/// <summary>Switches off every listed object at start.</summary>
public class DisableOnStart : Behaviour
{
    public List<GameObject> _objectsToDisable = new();

    protected override void Start()
    {
        // Null entries are skipped and an empty list does nothing, but the list itself must not be
        // null.
        foreach (GameObject go in _objectsToDisable)
            go?.SetActive(false);
    }
}
