using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Events;

namespace Velkars.Engine.Tests.UI;

/// <summary>A headless UI with an event system fed by hand, and helpers that act as the player's pointer.</summary>
public abstract class EventTestBase : UITestBase
{
    protected readonly ManualPointerInput Pointer = new();
    protected readonly EventSystem Events;

    protected EventTestBase()
    {
        Events = EventSystem.Create(Pointer);
    }

    /// <summary>An overlay canvas of 1280 × 720 canvas units (one unit a pixel) with a graphic raycaster.</summary>
    protected static Canvas PixelCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name, typeof(RectTransform), typeof(Canvas), typeof(GraphicRaycaster));
        var canvas = go.GetComponent<Canvas>()!;
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>The screen point of a position given from the screen's centre.</summary>
    protected static Vector2 Screen(Vector2 fromCentre) => new Vector2(640, 360) + fromCentre;

    protected void MoveTo(Vector2 fromCentre)
    {
        Pointer.MoveTo(Screen(fromCentre));
        Host.Step();
    }

    protected void Press(Vector2 fromCentre)
    {
        Pointer.MoveTo(Screen(fromCentre));
        Pointer.Press();
        Host.Step();
    }

    protected void Release()
    {
        Pointer.Release();
        Host.Step();
    }

    protected void Click(Vector2 fromCentre)
    {
        Press(fromCentre);
        Release();
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> in <paramref name="steps"/> frames and releases.</summary>
    protected void Drag(Vector2 from, Vector2 to, int steps = 5, bool release = true)
    {
        Press(from);
        for (int i = 1; i <= steps; i++)
            MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        if (release)
            Release();
    }
}
