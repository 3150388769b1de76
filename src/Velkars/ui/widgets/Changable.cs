/*
 * Lets a class that derives from Changable with itself as T hand itself, already typed, to its
 * subscribers.
 */
using System.Reflection;
using Velkars.Common;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.IMGUI;
using Velkars.Engine.Physics;
using Velkars.Engine.Platform;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Events;
using Velkars.Engine.UI.Layout;
using Color = Velkars.Engine.Maths.Color;
using Rect = Velkars.Engine.Rendering.Rect;

namespace Velkars.UI.Widgets;

/// <summary>A value that tells its listeners it changed.</summary>
public class Changable<T> where T : class
{
    /// <summary>
    /// The empty first handler keeps the delegate non-null, so raising it needs no null check.
    /// </summary>
    public event Action<T> onChanged = _ => { };

    public void RiseChanged()
    {
        // When T is not the object's own type or a base of it, no listener is called.
        if (this is T self)
            onChanged(self);
    }
}
