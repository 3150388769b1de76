using System.Collections;
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;

namespace Velkars.UI.Widgets;

/// <summary>
/// The scroll view of a recycling list: every drag event moves the content by the pointer's own movement since the
/// previous one (so the list's jumps of one pitch stay), damped past the vertical limits by e^(−|overshoot y| / 25),
/// and the release speed comes from the pointer, so the jumps never turn into speed.
/// </summary>
public class CarouselScrollView : ScrollRect
{
    public CarouselScrollView()
    {
        DragStyle = ScrollDragStyle.Incremental;
        VelocityFromPointer = true;
    }
}

/// <summary>
/// The scroll view of the endless reel: incremental dragging like <see cref="CarouselScrollView"/>, release speed
/// from the content's movement, and two scrollbars it keeps but never moves; its owner sets their size and value.
/// </summary>
public class CarouselScrollViewWithScrollbars : ScrollRect
{
    public Scrollbar? horizontalScrollbar;
    public Scrollbar? verticalScrollbar;

    public CarouselScrollViewWithScrollbars() => DragStyle = ScrollDragStyle.Incremental;
}

/// <summary>
/// A list along one axis of a <see cref="CarouselScrollView"/> that keeps only as many item objects as fit its
/// viewport (round-half-even(viewport / <see cref="StepSize"/>) + 1): an item that scrolls more than one pitch out of
/// the viewport on one side moves to the other end of the sibling order, the content shifts back one pitch so nothing
/// visible jumps, and the owner is told which index left (<c>onRemove</c>) and which one the item shows now
/// (<c>onInsert</c>). Recycling stops at both ends of the data. <see cref="scrollOffset"/> is the distance the
/// player scrolled, free of those shifts; panels follow it through <see cref="onScrollOffsetChanget"/>.
/// </summary>
public class Carousel : Behaviour
{
    public const int ViewportReads = 10;

    private static readonly Vector3[] _corners = new Vector3[4];

    public List<GameObject> listItems = new();
    public bool initialized;
    public float stepSize = 100;
    /// <summary>When set, a vertical list stops at its first and last rows instead of scrolling on into empty space.</summary>
    public bool clampToData;
    private GameObject? _itemTemplate;
    private int numElements;
    private Action<GameObject, int>? onInsert;
    private Action<int>? onRemove;
    private CarouselScrollView? _scrollRect;
    private Vector2 lastNormalizedPosition;
    private int minElements;
    private int positionIndex;
    public Action onScrollOffsetChanget = () => { };
    private Vector2 _scrollOffset;
    private Vector2 lastPosition;

    public float StepSize => stepSize;

    /// <summary>The pool's size once spawned.</summary>
    public int MinElements => minElements;

    /// <summary>The data index the last pooled item shows; the first shows this − pool size + 1.</summary>
    public int PositionIndex => positionIndex;

    public int NumElements => numElements;

    public Vector2 scrollOffset
    {
        get => _scrollOffset;
        set
        {
            _scrollOffset = value;
            onScrollOffsetChanget?.Invoke();
        }
    }

    public CarouselScrollView? ScrollView
    {
        get
        {
            if (_scrollRect == null)
            {
                _scrollRect = GetComponent<CarouselScrollView>();
                _scrollRect?.OnValueChanged.AddListener(OnScrollChanged);
            }
            return _scrollRect;
        }
    }

    private void OnScrollChanged(Vector2 _) => OnScroll();

    public void Init(int elementsCount, GameObject itemTemplate, Action<GameObject, int>? insert, Action<int>? remove)
    {
        Clear();
        if (elementsCount < 1)
            return;
        _itemTemplate = itemTemplate;
        numElements = elementsCount;
        onInsert = insert;
        onRemove = remove;
        if (GameObject.ActiveInHierarchy)
            StartRoutine(Spawn());
    }

    private IEnumerator Spawn()
    {
        CarouselScrollView? view = ScrollView;
        if (view?.Content == null || _itemTemplate == null)
            yield break;
        float size = ViewportSize(view);
        for (int read = 1; read < ViewportReads && size == 0; read++)
        {
            yield return new WaitForEndOfFrame();
            size = ViewportSize(view);
        }
        minElements = PoolSize(size, stepSize, 1);
        for (int k = 0; k < Math.Min(numElements, minElements); k++)
        {
            GameObject item = Instantiate(_itemTemplate);
            item.SetActive(true);
            item.Transform.SetParent(view.Content, false);
            listItems.Add(item);
            onInsert?.Invoke(item, k);
            positionIndex = k;
        }
        initialized = true;
    }

    private static float ViewportSize(ScrollRect view) => view.Horizontal ? view.ViewRect.Rect.Width : view.ViewRect.Rect.Height;

    /// <summary>round-half-even(<paramref name="viewport"/> / <paramref name="step"/>) + <paramref name="margin"/>.</summary>
    public static int PoolSize(float viewport, float step, int margin) =>
        (step > 0 ? (int)Math.Round(viewport / step, MidpointRounding.ToEven) : 0) + margin;

    public void Clear()
    {
        foreach (GameObject item in listItems)
            if (item != null)
                Destroy(item);
        listItems.Clear();
        initialized = false;
        positionIndex = 0;
        if (ScrollView is { } view)
        {
            view.Velocity = Vector2.Zero;
            if (view.Content != null)
                view.Content.AnchoredPosition = Vector2.Zero;
        }
        lastPosition = Vector2.Zero;
        scrollOffset = Vector2.Zero;
    }

    /// <summary>The scroll step: recycles the items that left the viewport by more than a pitch (see the class).</summary>
    public void OnScroll()
    {
        CarouselScrollView? view = ScrollView;
        if (initialized && clampToData && view is { Horizontal: false, Content: { } clamped })
        {
            ScrollWithinData(view, clamped);
            return;
        }
        if (!initialized || minElements >= numElements || view?.Content is not { } content)
            return;
        RectTransform viewport = view.ViewRect;
        Vector2 normalized = view.NormalizedPosition;
        Vector2 d = lastNormalizedPosition - normalized;
        scrollOffset += lastPosition - content.AnchoredPosition;
        float step = stepSize;
        if (view.Horizontal)
        {
            float width = viewport.Rect.Width;
            if (d.X < 0)
            {
                Rect b = GetRelativeBounds(viewport, First);
                if (b.X < -step)
                    for (int n = (int)(MathF.Abs(b.X) / step); n > 0 && positionIndex + 1 != numElements; n--)
                        Forward(content, new Vector2(step, 0));
            }
            else if (d.X > 0 && positionIndex >= minElements)
            {
                Rect b = GetRelativeBounds(viewport, Last);
                if (b.XMax - width > step)
                    for (int n = (int)(MathF.Abs(b.XMax - width) / step); n > 0 && positionIndex + 1 != minElements; n--)
                        Backward(content, new Vector2(-step, 0));
            }
        }
        else
        {
            float height = viewport.Rect.Height;
            if (d.Y > 0)
            {
                Rect b = GetRelativeBounds(viewport, First);
                if (b.YMax > step)
                    for (int n = (int)(MathF.Abs(b.YMax) / step); n > 0 && positionIndex + 1 != numElements; n--)
                        Forward(content, new Vector2(0, -step));
            }
            else if (d.Y < 0 && positionIndex >= minElements)
            {
                Rect b = GetRelativeBounds(viewport, Last);
                if (b.Y + height < -step)
                    for (int n = (int)(MathF.Abs(b.Y + height) / step); n > 0 && positionIndex + 1 != minElements; n--)
                        Backward(content, new Vector2(0, step));
            }
        }
        lastNormalizedPosition = view.NormalizedPosition;
        lastPosition = content.AnchoredPosition;
    }

    /// <summary>
    /// The bounded vertical step: the distance scrolled is kept between the first row at the top and the last row
    /// at the bottom, and the pool is recycled by arithmetic rather than by the items' bounds, so a jump of any
    /// size in one frame (a fast wheel) lands on the right rows.
    /// </summary>
    private void ScrollWithinData(CarouselScrollView view, RectTransform content)
    {
        float scrolled = -_scrollOffset.Y + (content.AnchoredPosition.Y - lastPosition.Y);
        float max = Math.Max(0, numElements * stepSize - view.ViewRect.Rect.Height);
        float kept = Math.Clamp(scrolled, 0, max);
        if (kept != scrolled)
            view.Velocity = Vector2.Zero;
        int pool = listItems.Count;
        int first = positionIndex - pool + 1;
        int wanted = pool == 0 || stepSize <= 0 ? 0 : Math.Clamp((int)MathF.Floor(kept / stepSize), 0, Math.Max(0, numElements - pool));
        for (; first < wanted; first++)
            Forward(content, Vector2.Zero);
        for (; first > wanted; first--)
            Backward(content, Vector2.Zero);
        content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, kept - first * stepSize);
        lastPosition = content.AnchoredPosition;
        lastNormalizedPosition = view.NormalizedPosition;
        scrollOffset = new Vector2(_scrollOffset.X, -kept);
    }

    private RectTransform First => (RectTransform)listItems[0].Transform;

    private RectTransform Last => (RectTransform)listItems[^1].Transform;

    // One recycling move, in its fixed order: reorder, shift the content, remove, index, insert.
    private void Forward(RectTransform content, Vector2 shift)
    {
        GameObject item = listItems[0];
        listItems.RemoveAt(0);
        listItems.Add(item);
        item.Transform.SetAsLastSibling();
        content.AnchoredPosition += shift;
        onRemove?.Invoke(positionIndex - minElements + 1);
        positionIndex++;
        onInsert?.Invoke(item, positionIndex);
    }

    private void Backward(RectTransform content, Vector2 shift)
    {
        GameObject item = listItems[^1];
        listItems.RemoveAt(listItems.Count - 1);
        listItems.Insert(0, item);
        item.Transform.SetAsFirstSibling();
        content.AnchoredPosition += shift;
        onRemove?.Invoke(positionIndex);
        int old = positionIndex;
        positionIndex--;
        onInsert?.Invoke(item, old - minElements);
    }

    /// <summary>The box spanned by <paramref name="child"/>'s world corners in <paramref name="root"/>'s local space.</summary>
    public static Rect GetRelativeBounds(Transform root, RectTransform child) => ScrollRect.GetBounds(root, child, _corners);

    // A spawn in progress is abandoned; the list stays uninitialised until the next Init.
    protected override void OnDisable() => StopAllRoutines();
}
