/*
 * Gives a GameObject a limited life by scheduling its delayed destruction once, in Start.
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

/// <summary>Destroys its object <see cref="time"/> seconds after it starts.</summary>
public class DestroyByTime : Behaviour
{
    /// <summary>
    /// Read only in Start, so a later change does not move the moment of destruction.
    /// </summary>
    public float time = 1;

    /// <summary>
    /// Passing GameObject rather than this removes the whole object, not only this component.
    /// </summary>
    protected override void Start() => Destroy(GameObject, time);
}
