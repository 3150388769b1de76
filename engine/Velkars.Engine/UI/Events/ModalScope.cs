using Velkars.Engine.Core;

namespace Velkars.Engine.UI.Events;

/// <summary>
/// Marks the root of a dialog: while it is active, the keyboard and the pointer belong to it. The top-most open
/// scope (the one on the canvas drawn last; on one canvas, the one opened last) takes every key and click: the
/// event system sends Return, Space, Escape, Tab and the arrows only to controls inside it (or on canvases drawn
/// above it), its default control is the one Return presses, a click on anything under it reaches nothing, and
/// Escape with nothing inside it handling cancel runs <see cref="Cancelled"/>. Game code that reads keys itself
/// asks <see cref="KeysReach"/> first (a screen under a dialog never sees its keys).
/// </summary>
public sealed class ModalScope : Behaviour, ICancelHandler
{
    /// <summary>The open dialogs of one engine world, in opening order.</summary>
    private sealed class Registry : IEngineSystem
    {
        public readonly List<ModalScope> Open = new();
        public int Openings;
    }

    private static Registry Current => EngineSystems.GetOrAdd(static () => new Registry());
    private static List<ModalScope> Open => Current.Open;
    private int _openedAt;

    /// <summary>What Escape does when nothing inside the dialog handles cancel (close it, answer no); nothing when null.</summary>
    public Action? Cancelled;

    protected override void OnEnable()
    {
        _openedAt = ++Current.Openings;
        Open.Remove(this);
        Open.Add(this);
    }

    protected override void OnDisable() => Open.Remove(this);

    protected override void OnDestroy() => Open.Remove(this);

    public void OnCancel(BaseEventData eventData)
    {
        if (Cancelled is { } cancel)
        {
            eventData.Use();
            cancel();
        }
    }

    /// <summary>The top-most open dialog, or null when none is open.</summary>
    public static ModalScope? Top
    {
        get
        {
            ModalScope? best = null;
            int bestCanvas = int.MinValue;
            List<Canvas>? order = null;
            for (int i = Open.Count - 1; i >= 0; i--)
            {
                var m = Open[i];
                if (!m.IsAlive || !m.IsActiveAndEnabled)
                {
                    Open.RemoveAt(i);
                    continue;
                }
                order ??= EngineSystems.Get<CanvasSystem>()?.SortedCanvases();
                int canvas = CanvasRank(m.GameObject, order);
                if (best == null || canvas > bestCanvas || canvas == bestCanvas && m._openedAt > best._openedAt)
                {
                    best = m;
                    bestCanvas = canvas;
                }
            }
            return best;
        }
    }

    /// <summary>Whether any dialog is open.</summary>
    public static bool AnyOpen => Top != null;

    /// <summary>
    /// Whether keys and clicks reach <paramref name="target"/>: no dialog is open, or it is inside the top-most one,
    /// or on a canvas drawn above it. A null target stands for "the screen" (the game's own key handling) and is
    /// reached only when no dialog is open.
    /// </summary>
    public static bool KeysReach(GameObject? target)
    {
        var top = Top;
        if (top == null)
            return true;
        if (target == null || !target.IsAlive)
            return false;
        if (target.Transform == top.Transform || target.Transform.IsChildOf(top.Transform))
            return true;
        var order = EngineSystems.Get<CanvasSystem>()?.SortedCanvases();
        return CanvasRank(target, order) > CanvasRank(top.GameObject, order);
    }

    /// <summary>Where the canvas that draws <paramref name="go"/> comes in the drawing order (-1: on none).</summary>
    private static int CanvasRank(GameObject go, List<Canvas>? order)
    {
        if (order == null)
            return -1;
        for (Transform? t = go.Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<Canvas>();
            if (c != null && c.IsActiveAndEnabled && (c.OverrideSorting || c.IsRootCanvas))
                return order.IndexOf(c);
        }
        return -1;
    }
}
