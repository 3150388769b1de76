using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;

namespace Velkars.Engine.UI.Events;

/// <summary>The data every UI event carries: the event system that sent it and whether a handler used it up.</summary>
public class BaseEventData
{
    public BaseEventData(EventSystem? eventSystem) => EventSystem = eventSystem;

    public EventSystem? EventSystem { get; }

    /// <summary>Whether a handler has marked the event as dealt with.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    public void Reset() => Used = false;

    /// <summary>The event system's selected object.</summary>
    public GameObject? SelectedObject
    {
        get => EventSystem?.CurrentSelectedGameObject;
        set => EventSystem?.SetSelectedGameObject(value, this);
    }
}

/// <summary>Which mouse button a pointer event belongs to (touches are <see cref="Left"/>).</summary>
public enum PointerButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}

/// <summary>
/// One pointer (the mouse with one of its buttons, or a finger): where it is and was pressed, what it hovers,
/// presses and drags. Positions are screen pixels from the lower left; <see cref="Delta"/> is the movement since
/// the previous frame (the movement since the previous drag event during a drag).
/// </summary>
public sealed class PointerEventData : BaseEventData
{
    /// <summary>Pointer id of the left mouse button; −2 right, −3 middle; fingers use their finger id.</summary>
    public const int MouseLeftId = -1;

    public PointerEventData(EventSystem? eventSystem) : base(eventSystem) { }

    public int PointerId { get; set; } = MouseLeftId;
    public Vector2 Position { get; set; }
    public Vector2 Delta { get; set; }
    public Vector2 PressPosition { get; set; }
    public Vector2 ScrollDelta { get; set; }
    public PointerButton Button { get; set; }

    /// <summary>Whether a drag has begun (the pointer moved past the drag threshold while pressed).</summary>
    public bool Dragging { get; set; }

    /// <summary>Whether releasing now would count as a click on <see cref="PointerPress"/>.</summary>
    public bool EligibleForClick { get; set; }

    public int ClickCount { get; set; }
    public float ClickTime { get; set; }

    /// <summary>Whether dragging waits for the drag threshold (a handler may switch it off when a drag may begin).</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>The object the pointer is over (the topmost hit's handler of enter events, or the hit itself).</summary>
    public GameObject? PointerEnter { get; set; }

    /// <summary>The object that took the press (the one with a click or press handler).</summary>
    public GameObject? PointerPress { get; set; }

    /// <summary>The object hit when pressed, whether or not it handles presses.</summary>
    public GameObject? RawPointerPress { get; set; }

    /// <summary>The object that takes drag events.</summary>
    public GameObject? PointerDrag { get; set; }

    public RaycastResult PointerCurrentRaycast { get; set; }
    public RaycastResult PointerPressRaycast { get; set; }

    /// <summary>The objects the pointer is inside, from the entered one upwards.</summary>
    public List<GameObject> Hovered { get; } = new();

    /// <summary>The camera of the canvas under the pointer (null for overlays).</summary>
    public Camera? EnterEventCamera => PointerCurrentRaycast.Module?.EventCamera;

    /// <summary>The camera of the canvas the press went to (null for overlays).</summary>
    public Camera? PressEventCamera => PointerPressRaycast.Module?.EventCamera;

    public bool IsPointerMoving => Delta.LengthSquared() > 0f;
    public bool IsScrolling => ScrollDelta.LengthSquared() > 0f;

    public override string ToString() =>
        $"pointer {PointerId} at {Position} (delta {Delta}, pressed at {PressPosition}, {Button}) " +
        $"enter {PointerEnter?.Name ?? "-"} press {PointerPress?.Name ?? "-"} drag {PointerDrag?.Name ?? "-"}{(Dragging ? " dragging" : "")}";
}

/// <summary>The axis-event data of keyboard navigation (arrow keys or a stick).</summary>
public sealed class AxisEventData : BaseEventData
{
    public AxisEventData(EventSystem? eventSystem) : base(eventSystem) { }

    public Vector2 MoveVector { get; set; }
    public MoveDirection MoveDir { get; set; }
}

public enum MoveDirection
{
    Left,
    Up,
    Right,
    Down,
    None,
}

/// <summary>One object a raycaster found under a pointer.</summary>
public struct RaycastResult
{
    public GameObject? GameObject;
    public BaseRaycaster? Module;
    /// <summary>Distance from the event camera (0 for overlays).</summary>
    public float Distance;
    /// <summary>Position among the raycaster's own results (0 topmost).</summary>
    public int Index;
    /// <summary>The graphic's place in the frame's drawing (higher is on top).</summary>
    public int Depth;
    public int SortingLayer;
    public int SortingOrder;
    public Vector2 ScreenPosition;

    public readonly bool IsValid => Module != null && GameObject is { IsAlive: true };

    public override readonly string ToString() => IsValid ? $"{GameObject!.Name} (depth {Depth})" : "none";
}
