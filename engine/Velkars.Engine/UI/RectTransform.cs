using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;

namespace Velkars.Engine.UI;

/// <summary>An axis of a rectangle.</summary>
public enum RectAxis
{
    Horizontal = 0,
    Vertical = 1,
}

/// <summary>An edge of a parent rectangle.</summary>
public enum RectEdge
{
    Left = 0,
    Right = 1,
    Top = 2,
    Bottom = 3,
}

/// <summary>
/// The transform of a screen-UI object: a rectangle placed inside its parent's rectangle. Each corner of the
/// rectangle hangs on an anchor (a normalised point of the parent's rectangle, <see cref="AnchorMin"/> lower left,
/// <see cref="AnchorMax"/> upper right); <see cref="SizeDelta"/> is how much bigger the rectangle is than the
/// anchors' span, and <see cref="AnchoredPosition"/> is where its <see cref="Pivot"/> lies relative to the
/// reference point between the anchors. It is a <see cref="Transform"/>: the local position (x, y) always follows
/// from these values and the parent's rectangle, and setting the local or world position directly moves the
/// anchored position with it. Local z, rotation and scale are the plain transform's. Units are canvas units
/// (reference pixels); in a screen-space overlay canvas world space is the screen in pixels from the lower left.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private bool _writing;

    /// <summary>
    /// A new UI object under <paramref name="parent"/> (null: at the scene root), anchored at the parent's middle,
    /// at <paramref name="anchoredPosition"/> with the size <paramref name="size"/>.
    /// </summary>
    public static RectTransform Create(string name, Transform? parent, Vector2 anchoredPosition, Vector2 size)
    {
        var rt = (RectTransform)new GameObject(name, typeof(RectTransform)).Transform;
        rt.SetParent(parent, false);
        rt.AnchoredPosition = anchoredPosition;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>The parent's rectangle point the lower-left corner hangs on (normalised).</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { if (_anchorMin != value) { _anchorMin = value; Apply(true); } }
    }

    /// <summary>The parent's rectangle point the upper-right corner hangs on (normalised).</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { if (_anchorMax != value) { _anchorMax = value; Apply(true); } }
    }

    /// <summary>The pivot's position relative to the anchors' reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set { if (_anchoredPosition != value) { _anchoredPosition = value; Apply(false); } }
    }

    /// <summary>The anchored position with the local z.</summary>
    public Vector3 AnchoredPosition3D
    {
        get => new(_anchoredPosition.X, _anchoredPosition.Y, LocalPosition.Z);
        set
        {
            _anchoredPosition = new Vector2(value.X, value.Y);
            Write(new Vector3(LocalXY(), value.Z));
        }
    }

    /// <summary>The size minus the anchors' span (with equal anchors: the size).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { if (_sizeDelta != value) { _sizeDelta = value; Apply(true); } }
    }

    /// <summary>The normalised point of this rectangle that the position, rotation and scale act about.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set { if (_pivot != value) { _pivot = value; Apply(true); } }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            Vector2 d = value - OffsetMin;
            _sizeDelta -= d;
            _anchoredPosition += d * (Vector2.One - _pivot);
            Apply(true);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            Vector2 d = value - OffsetMax;
            _sizeDelta += d;
            _anchoredPosition += d * _pivot;
            Apply(true);
        }
    }

    /// <summary>The rectangle in local space: its lower-left corner relative to the pivot, and its size.</summary>
    public Rect Rect
    {
        get
        {
            Vector2 size = Size;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The rectangle's size in local units.</summary>
    public Vector2 Size => ParentSize() * (_anchorMax - _anchorMin) + _sizeDelta;

    /// <summary>The parent's rectangle; a parent that is no rect transform counts as an empty rectangle at its origin.</summary>
    private Vector2 ParentSize() => ParentRef is RectTransform p ? p.Size : Vector2.Zero;

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        int i = (int)axis;
        Vector2 parent = ParentSize();
        Vector2 sd = _sizeDelta;
        Set(ref sd, i, size - Get(parent, i) * (Get(_anchorMax, i) - Get(_anchorMin, i)));
        SizeDelta = sd;
    }

    /// <summary>Anchors to one edge of the parent and places the rectangle at an inset from it with a size.</summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        int i = edge is RectEdge.Top or RectEdge.Bottom ? 1 : 0;
        bool end = edge is RectEdge.Top or RectEdge.Right;
        float a = end ? 1 : 0;
        Set(ref _anchorMin, i, a);
        Set(ref _anchorMax, i, a);
        Set(ref _sizeDelta, i, size);
        float p = Get(_pivot, i);
        Set(ref _anchoredPosition, i, end ? -inset - size * (1 - p) : inset + size * p);
        Apply(true);
    }

    /// <summary>
    /// The rectangle's corners in local space, in the order lower left, upper left, upper right, lower right.
    /// </summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners is not { Length: >= 4 })
        {
            Log.Error("GetLocalCorners needs an array of four");
            return;
        }
        Rect r = Rect;
        corners[0] = new Vector3(r.X, r.Y, 0);
        corners[1] = new Vector3(r.X, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.Y, 0);
    }

    /// <summary>The rectangle's corners in world space, in the order lower left, upper left, upper right, lower right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners is not { Length: >= 4 })
        {
            Log.Error("GetWorldCorners needs an array of four");
            return;
        }
        GetLocalCorners(corners);
        Matrix4x4 m = LocalToWorldMatrix;
        for (int i = 0; i < 4; i++)
            corners[i] = Vector3.Transform(corners[i], m);
    }

    // ---- keeping the local position in step ----

    /// <summary>The local (x, y) the anchored position stands for in the current parent.</summary>
    private Vector2 LocalXY() => AnchorReference() + _anchoredPosition;

    /// <summary>The point between the anchors (chosen by the pivot) in the parent's local space.</summary>
    private Vector2 AnchorReference()
    {
        if (ParentRef is not RectTransform p)
            return Vector2.Zero;
        Vector2 size = p.Size;
        Vector2 parentMin = -p._pivot * size;
        return parentMin + size * Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
    }

    private void Write(Vector3 local)
    {
        _writing = true;
        try { LocalPosition = local; }
        finally { _writing = false; }
    }

    /// <summary>Moves to where the anchored values say; children follow when the rectangle may have changed.</summary>
    private void Apply(bool shapeChanged)
    {
        Vector2 xy = LocalXY();
        Vector3 local = LocalPosition;
        if (local.X != xy.X || local.Y != xy.Y)
            Write(new Vector3(xy.X, xy.Y, local.Z));
        if (shapeChanged)
            ApplyChildren();
    }

    private void ApplyChildren()
    {
        for (int i = 0; i < ChildList.Count; i++)
            if (ChildList[i] is RectTransform c)
                c.Apply(true);
    }

    internal override void LocalPositionChanged()
    {
        if (_writing)
            return;
        Vector3 local = LocalPosition;
        _anchoredPosition = new Vector2(local.X, local.Y) - AnchorReference();
    }

    internal override void ParentChanged(bool worldPositionStays)
    {
        // Kept world placement: the anchored position is read back from it; kept local values: the anchored
        // position is kept and the rectangle moves with the new parent's rectangle.
        if (worldPositionStays)
            LocalPositionChanged();
        else
            Apply(false);
        // The new parent can give a stretched rectangle another size: the children follow it.
        ApplyChildren();
    }

    /// <summary>Sets every placement value at once (canvases drive their root rectangle with this).</summary>
    internal void Drive(Vector2 anchoredPosition, Vector2 sizeDelta, Vector3 localScale)
    {
        bool shape = _sizeDelta != sizeDelta || _anchorMin != Vector2.Zero || _anchorMax != Vector2.Zero || _pivot != new Vector2(0.5f, 0.5f);
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.Zero;
        _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = sizeDelta;
        _anchoredPosition = anchoredPosition;
        if (LocalScale != localScale)
            LocalScale = localScale;
        Apply(shape);
    }

    private static float Get(Vector2 v, int i) => i == 0 ? v.X : v.Y;

    private static void Set(ref Vector2 v, int i, float value)
    {
        if (i == 0)
            v.X = value;
        else
            v.Y = value;
    }
}
