using Velkars.Engine.Core;

namespace Velkars.Engine.UI.Layout;

/// <summary>
/// Runs automatic layout once a frame, after LateUpdate and before the canvases draw: for each axis (widths
/// first) every layout element measures itself, children before parents, then every enabled layout controller
/// (layout groups, size fitters) sizes and places, parents before children. <see cref="ForceRebuildLayoutImmediate"/>
/// does the same at once for one subtree, so code can read the results in the same frame.
/// </summary>
public sealed class LayoutRebuilder : IEngineSystem
{
    private readonly List<Behaviour> _controllers = new();
    private readonly List<(int Depth, Behaviour C)> _sorted = new();

    /// <summary>Before the canvas pass fits canvases and draws (which runs at 200 in the same phase order).</summary>
    public int Order => 190;

    internal static LayoutRebuilder Current => EngineSystems.GetOrAdd(static () => new LayoutRebuilder());

    internal void Register(Behaviour b)
    {
        if (!_controllers.Contains(b))
            _controllers.Add(b);
    }

    internal void Unregister(Behaviour b) => _controllers.Remove(b);

    public void AfterLateUpdate() => Rebuild(null);

    /// <summary>Lays out the subtree of <paramref name="root"/> now (its layout groups and fitters, and their children's).</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        Canvas.ForceUpdateCanvases();
        Current.Rebuild(root);
    }

    /// <summary>Kept for callers that mark a rectangle changed: layout runs every frame, so this rebuilds at the next pass.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect) => _ = rect;

    private void Rebuild(Transform? root)
    {
        _sorted.Clear();
        foreach (var c in _controllers)
        {
            if (!c.IsAlive || !c.IsActiveAndEnabled)
                continue;
            if (root != null && c.Transform != root && !c.Transform.IsChildOf(root))
                continue;
            int depth = 0;
            for (Transform? t = c.Transform.Parent; t != null; t = t.Parent)
                depth++;
            _sorted.Add((depth, c));
        }
        if (_sorted.Count == 0)
            return;
        _sorted.Sort(ByDepth);
        for (int axis = 0; axis < 2; axis++)
        {
            for (int i = _sorted.Count - 1; i >= 0; i--)
            {
                if (_sorted[i].C is not ILayoutElement e)
                    continue;
                try
                {
                    if (axis == 0)
                        e.CalculateLayoutInputHorizontal();
                    else
                        e.CalculateLayoutInputVertical();
                }
                catch (Exception ex) { Log.Exception(ex); }
            }
            for (int i = 0; i < _sorted.Count; i++)
            {
                if (_sorted[i].C is not ILayoutController l)
                    continue;
                try
                {
                    if (axis == 0)
                        l.SetLayoutHorizontal();
                    else
                        l.SetLayoutVertical();
                }
                catch (Exception ex) { Log.Exception(ex); }
            }
        }
    }

    private static readonly Comparison<(int Depth, Behaviour C)> ByDepth = (a, b) => a.Depth.CompareTo(b.Depth);
}
