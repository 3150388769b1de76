using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;

namespace Velkars.Engine.UI;

/// <summary>
/// The frame loop's canvas pass. At the start of each frame and again before drawing, every root canvas is fitted
/// to the screen (its scaler's factor, its rectangle, its camera plane). In the draw-canvases phase the enabled
/// canvases are ordered — camera and world canvases first (by camera depth), then overlays; within each, by
/// sorting layer, sorting order, then the order they were enabled — and each canvas's tree is walked in hierarchy
/// order into one <see cref="UIDrawList"/>, which the <see cref="Renderer"/> (if any) draws. Canvases add the
/// system on first use; the desktop host adds it with its renderer.
/// </summary>
public sealed class CanvasSystem : IEngineSystem, IScreenCover
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Graphic> _drawOrder = new();
    private readonly CanvasDrawContext _ctx = new();
    private readonly List<List<Behaviour>> _componentLists = new();
    private int _registrations;

    public CanvasSystem(IUIRenderer? renderer = null) => Renderer = renderer;

    public IUIRenderer? Renderer { get; set; }

    public int Order => 200;

    /// <summary>The last frame's drawing.</summary>
    public UIDrawList DrawList { get; } = new();

    /// <summary>Every graphic of the last frame's drawing, first drawn first (transparent ones included).</summary>
    public IReadOnlyList<Graphic> GraphicsInDrawOrder => _drawOrder;

    /// <summary>The enabled canvases, in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c))
            return;
        c.RegistrationOrder = ++_registrations;
        _canvases.Add(c);
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    public void FrameStart() => UpdateCanvases();

    public void RenderCanvases()
    {
        if (!_builtAhead)
        {
            UpdateCanvases();
            Build();
        }
        _builtAhead = false;
        Renderer?.Draw(DrawList);
    }

    private bool _builtAhead;

    /// <summary>
    /// Asked by the 3-D pass before it draws: the frame's drawing is built now (and drawn as built after the pass),
    /// so the renderer can tell which parts of the window it will cover with opaque pixels.
    /// </summary>
    public void CollectCovered(List<PixelRect> rects)
    {
        if (Renderer == null)
            return;
        UpdateCanvases();
        Build();
        _builtAhead = true;
        Renderer.CollectCovered(DrawList, rects);
    }

    /// <summary>Fits every root canvas to the screen now.</summary>
    public void UpdateCanvases()
    {
        foreach (var c in _canvases.ToArray())
        {
            if (!c.IsAlive || !c.IsActiveAndEnabled)
                continue;
            try { c.UpdateRootRect(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <summary>The canvases that take their own place in the drawing, in drawing order.</summary>
    public List<Canvas> SortedCanvases()
    {
        var list = new List<Canvas>();
        foreach (var c in _canvases)
            if (c.IsAlive && c.IsActiveAndEnabled && (c.OverrideSorting || c.IsRootCanvas))
                list.Add(c);
        list.Sort(CompareCanvases);
        return list;
    }

    private static int CompareCanvases(Canvas a, Canvas b)
    {
        Camera? ca = a.ScreenCamera, cb = b.ScreenCamera;
        int overlayA = ca == null ? 1 : 0, overlayB = cb == null ? 1 : 0;
        if (overlayA != overlayB)
            return overlayA.CompareTo(overlayB);
        if (ca != null && cb != null && ca.Depth != cb.Depth)
            return ca.Depth.CompareTo(cb.Depth);
        int k = a.SortKey.CompareTo(b.SortKey);
        return k != 0 ? k : a.RegistrationOrder.CompareTo(b.RegistrationOrder);
    }

    /// <summary>Builds the frame's drawing into <see cref="DrawList"/> (the renderer draws it afterwards).</summary>
    public UIDrawList Build()
    {
        foreach (var g in _drawOrder)
            g.Depth = -1;
        _drawOrder.Clear();
        DrawList.Clear();
        foreach (var canvas in SortedCanvases())
        {
            try
            {
                BuildCanvas(canvas);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        return DrawList;
    }

    private void BuildCanvas(Canvas canvas)
    {
        var ctx = _ctx;
        ctx.List = DrawList;
        ctx.Canvas = canvas;
        ctx.Camera = canvas.ScreenCamera;
        ctx.PixelPerfect = canvas.RootCanvas.PixelPerfect && ctx.Camera == null;
        Transform t = canvas.Transform;
        // A nested canvas keeps what the groups and clips above it do.
        float alpha = t.Parent != null ? CanvasGroup.GroupAlpha(t.Parent) : 1f;
        Rect? clip = t.Parent != null ? UIClip.ClipFor(t.Parent, ctx.Camera) : null;
        Visit(t, canvas, null, alpha, clip, 0);
    }

    /// <summary>
    /// Adds the graphics of <paramref name="t"/>'s subtree to the drawing. <paramref name="layer"/> is the nested
    /// canvas above them that draws in its parent's place (null: none): renderers that keep pictures keep its
    /// drawing apart, so a part that changes often under it leaves the rest of the canvas's picture as it was.
    /// </summary>
    private void Visit(Transform t, Canvas batch, Canvas? layer, float alpha, Rect? clip, int depth)
    {
        GameObject go = t.GameObject;
        if (!go.ActiveInHierarchy)
            return;
        var own = go.GetComponent<Canvas>();
        if (own != null && own != batch && own.Enabled)
        {
            if (own.OverrideSorting)
                return;
            layer = own;
        }
        Rect? childClip = clip;
        bool hideOwnGraphic = false;
        if (_componentLists.Count <= depth)
            _componentLists.Add(new List<Behaviour>());
        var comps = _componentLists[depth];
        go.GetComponents(comps);
        foreach (var c in comps)
        {
            if (!c.IsActiveAndEnabled)
                continue;
            switch (c)
            {
                case CanvasGroup g:
                    alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
                    break;
                case UIClip m:
                    Rect r = m.ScreenRect(_ctx.Camera);
                    childClip = childClip is { } k ? k.Intersect(r) : r;
                    hideOwnGraphic |= !m.ShowsOwnGraphic;
                    break;
            }
        }
        foreach (var c in comps)
        {
            if (c is not Graphic g || !g.IsActiveAndEnabled)
                continue;
            g.Depth = _drawOrder.Count;
            _drawOrder.Add(g);
            if (hideOwnGraphic || alpha <= 0 || g.Color.A <= 0 || clip is { Width: <= 0 } || clip is { Height: <= 0 })
                continue;
            _ctx.Alpha = alpha;
            _ctx.Layer = layer;
            _ctx.Tint = g.TintColor;
            _ctx.Clip = clip;
            _ctx.LocalToWorld = g.Transform.LocalToWorldMatrix;
            try { g.Emit(_ctx); }
            catch (Exception e) { Log.Exception(e); }
        }
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++)
            Visit(children[i], batch, layer, alpha, childClip, depth + 1);
    }

    /// <summary>
    /// The graphics that a pointer at <paramref name="screenPoint"/> hits, topmost first: raycast targets of the
    /// last frame's drawing (of one canvas tree when <paramref name="canvas"/> is given) whose
    /// <see cref="Graphic.Raycast"/> accepts the point.
    /// </summary>
    public void RaycastGraphics(Vector2 screenPoint, List<Graphic> results, Canvas? canvas = null)
    {
        results.Clear();
        for (int i = _drawOrder.Count - 1; i >= 0; i--)
        {
            Graphic g = _drawOrder[i];
            if (!g.IsAlive || !g.RaycastTarget || g.Depth < 0)
                continue;
            Canvas? own = g.Canvas;
            if (own == null)
                continue;
            if (canvas != null && own.RootCanvas != canvas && !own.Transform.IsChildOf(canvas.Transform))
                continue;
            if (g.Raycast(screenPoint, own.ScreenCamera))
                results.Add(g);
        }
    }
}
