using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;

namespace Velkars.Engine.UI.Events;

/// <summary>
/// Finds the objects under a pointer for the event system. Enabled raycasters take part, so one added or switched
/// on at run time counts from the next pointer update and one removed stops counting at once.
/// </summary>
public abstract class BaseRaycaster : Behaviour
{
    /// <summary>The enabled raycasters of the running engine, in the order they were enabled.</summary>
    public static IReadOnlyList<BaseRaycaster> All => UIEventRegistry.Current.Raycasters;

    /// <summary>The camera the pointer is seen through (null for screen-space overlays).</summary>
    public abstract Camera? EventCamera { get; }

    /// <summary>Adds the hits at the pointer's position, topmost first.</summary>
    public abstract void Raycast(PointerEventData eventData, List<RaycastResult> results);

    protected override void OnEnable()
    {
        var list = UIEventRegistry.Current.Raycasters;
        if (!list.Contains(this))
            list.Add(this);
    }

    protected override void OnDisable() => UIEventRegistry.Current.Raycasters.Remove(this);

    protected override void OnDestroy() => UIEventRegistry.Current.Raycasters.Remove(this);
}

/// <summary>Hits the raycast-target graphics of its canvas (and the canvases nested in it) under a pointer.</summary>
[RequireComponent(typeof(Canvas))]
public sealed class GraphicRaycaster : BaseRaycaster
{
    private readonly List<Graphic> _hits = new();

    public Canvas Canvas => GetComponent<Canvas>()!;

    public override Camera? EventCamera => Canvas.ScreenCamera;

    public override void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        var system = EngineSystems.Get<CanvasSystem>();
        var canvas = GetComponent<Canvas>();
        if (system == null || canvas == null || !canvas.IsActiveAndEnabled)
            return;
        system.RaycastGraphics(eventData.Position, _hits, canvas);
        Camera? camera = canvas.ScreenCamera;
        for (int i = 0; i < _hits.Count; i++)
        {
            Graphic g = _hits[i];
            Canvas own = g.Canvas ?? canvas;
            float distance = camera == null ? 0f : Vector3.Distance(camera.Transform.Position, g.Transform.Position);
            results.Add(new RaycastResult
            {
                GameObject = g.GameObject,
                Module = this,
                Distance = distance,
                Index = i,
                Depth = g.Depth,
                SortingLayer = own.SortKey.Layer,
                SortingOrder = own.SortKey.Order,
                ScreenPosition = eventData.Position,
            });
        }
    }
}

/// <summary>The running engine's enabled event systems and raycasters (one registry per engine world).</summary>
internal sealed class UIEventRegistry : IEngineSystem
{
    public static UIEventRegistry Current => EngineSystems.GetOrAdd(static () => new UIEventRegistry());

    public readonly List<BaseRaycaster> Raycasters = new();
    public readonly List<EventSystem> EventSystems = new();
    public readonly List<Controls.Selectable> Selectables = new();
}
