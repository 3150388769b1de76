/*
 * Shows a long list in a horizontal scroll view with a small pool of item objects that are rebound
 * as the player scrolls. Init comes first, with scrollRect and grid already assigned, because the
 * pool size is derived from the viewport and the pitch. The view's change event then reaches
 * OnScroll, which moves leading items to the end, rebinds them through the callback and updates
 * the scrollbar. listItems mirrors the sibling order, and positionIndex is the index last given to
 * the item at its end. Clear detaches the listener, so following the view again takes another
 * Init.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Engine.UI.Layout;

namespace Velkars.UI.Widgets;

/// <summary>
/// An endless horizontal reel over a grid (pitch = cell width + spacing): round-half-even(viewport / pitch) + 2
/// item objects; scrolling forward moves the first item to the end and calls back with ever larger indices (the
/// owner maps them back into its data); scrolling backward never recycles. It drives its view's horizontal
/// scrollbar itself. Disabling it drops its pool and its own scroll listener (other listeners stay).
/// </summary>
public class CarouselHorizontal : Behaviour
{
    public const string NotInitialized = "Carousel is not initialized, call Init() first.";

    private static readonly Vector3[] _corners = new Vector3[4];

    private GameObject? _itemTemplate;
    private int numElements;
    private Action<GameObject, int>? _callback;
    public CarouselScrollViewWithScrollbars? scrollRect;
    public GridLayoutGroup? grid;
    private Vector2 lastNormalizedPosition;
    public List<GameObject> listItems = new();
    private int minHElements;
    private bool initialized;
    private int positionIndex;
    private bool _listening;

    public float GridItemWidth => grid != null ? grid.CellSize.X + grid.Spacing.X : 0;

    public GridLayoutGroup? Grid => grid;

    public int ElementsCount => minHElements;

    public bool Initialized => initialized;

    public int PositionIndex => positionIndex;

    public int NumElements => numElements;

    public void Init(int elementsCount, GameObject itemTemplate, Action<GameObject, int>? callback)
    {
        // Clearing first keeps a repeated Init from attaching a second listener or leaving the
        // previous pool under the content.
        Clear();
        if (scrollRect != null)
        {
            scrollRect.OnValueChanged.AddListener(OnScrollChanged);
            _listening = true;
        }
        _itemTemplate = itemTemplate;
        numElements = elementsCount;
        _callback = callback;
        // A viewport of 1000 and a pitch of 300 give round(3.33) + 2 = 5 items.
        minHElements = Carousel.PoolSize(ViewportWidth, GridItemWidth, 2);
        SpawnPool();
        initialized = true;
        if (scrollRect?.horizontalScrollbar is { } bar)
        {
            bar.Size = ScrollbarSize();
            bar.Value = 1;
        }
    }

    private float ViewportWidth => scrollRect != null ? scrollRect.ViewRect.Rect.Width : 0;

    /// <summary>
    /// The visible share of the data, 1000 / (300 × 10) ≈ 0.33; no elements or no pitch gives 1
    /// instead of a division by zero.
    /// </summary>
    private float ScrollbarSize() => GridItemWidth * numElements > 0 ? ViewportWidth / (GridItemWidth * numElements) : 1;

    private void SpawnPool()
    {
        if (_itemTemplate == null || scrollRect?.Content == null)
            return;
        for (int k = 0; k < Math.Min(numElements, minHElements); k++)
        {
            GameObject item = Instantiate(_itemTemplate);
            item.SetActive(true);
            item.Transform.SetParent(scrollRect.Content, false);
            listItems.Add(item);
            _callback?.Invoke(item, k);
            positionIndex = k;
        }
    }

    private void OnScrollChanged(Vector2 _) => OnScroll();

    /// <summary>Drops the pool and this reel's own scroll listener; anybody else's listeners stay.</summary>
    public void Clear()
    {
        if (_listening && scrollRect != null)
            scrollRect.OnValueChanged.RemoveListener(OnScrollChanged);
        _listening = false;
        DestroyPool();
    }

    private void DestroyPool()
    {
        foreach (GameObject item in listItems)
            if (item != null)
                Destroy(item);
        listItems.Clear();
    }

    protected override void OnDisable() => Clear();

    public void Refresh()
    {
        // A pool below its full size is rebound from index 0, with the content back at its start.
        if (listItems.Count < minHElements)
        {
            for (int k = 0; k < listItems.Count; k++)
            {
                positionIndex = k;
                _callback?.Invoke(listItems[k], k);
            }
            if (scrollRect?.Content != null)
                scrollRect.Content.AnchoredPosition = Vector2.Zero;
            return;
        }
        // The endless index is brought back into the data first: with 10 elements and a pool of 5,
        // index 12 becomes 9 and the items show 5 to 9.
        positionIndex = Math.Min(positionIndex, numElements - 1);
        for (int k = 0; k < listItems.Count; k++)
            _callback?.Invoke(listItems[k], k + 1 + positionIndex - minHElements);
    }

    public void SetElementsCount(int elementsCount)
    {
        if (!initialized)
            Log.Error(NotInitialized);
        numElements = elementsCount;
        int pooled = listItems.Count;
        // With a pool size of 5, going from 3 to 8 elements or from 8 to 3 rebuilds the pool; from
        // 8 to 12 just the count changes and no callback runs.
        if ((pooled < minHElements && minHElements < numElements) || (pooled == minHElements && numElements < pooled))
        {
            DestroyPool();
            SpawnPool();
        }
    }

    /// <summary>The scroll step: forward only, without an end; then the scrollbar follows.</summary>
    public void OnScroll()
    {
        // The count check protects listItems[^1] after Clear, which empties the pool but leaves
        // initialized set.
        if (!initialized || minHElements >= numElements || scrollRect?.Content is not { } content || listItems.Count == 0)
            return;
        RectTransform viewport = scrollRect.ViewRect;
        Vector2 d = lastNormalizedPosition - scrollRect.NormalizedPosition;
        float step = GridItemWidth;
        float w = viewport.Rect.Width;
        if (d.X < 0 && step > 0)
        {
            Rect b = ScrollRect.GetBounds(viewport, (RectTransform)listItems[^1].Transform, _corners);
            // Counts the whole pitches between the last item's left edge and w: 1000 − 350 = 650
            // at pitch 300 gives two moves, so a large jump is caught up in one call.
            if (w - b.X > step)
                for (int n = (int)(MathF.Abs(w - b.X) / step); n > 0; n--)
                {
                    GameObject item = listItems[0];
                    listItems.RemoveAt(0);
                    listItems.Add(item);
                    item.Transform.SetAsLastSibling();
                    // With the first child moved to the end, the grid places the others one pitch
                    // further left; this equal shift to the right keeps them still on screen.
                    content.AnchoredPosition += new Vector2(step, 0);
                    positionIndex++;
                    _callback?.Invoke(item, positionIndex);
                }
        }
        if (scrollRect.horizontalScrollbar is { } bar)
        {
            bar.Size = ScrollbarSize();
            bar.Value = ScrollbarValue(viewport.Rect, content.AnchoredPosition.X, content.Rect.Width, step, numElements, positionIndex);
        }
        // Read again after the shifts, so that the next step does not mistake them for scrolling.
        lastNormalizedPosition = scrollRect.NormalizedPosition;
    }

    /// <summary>The scrollbar's value for a view rectangle, the content's x and width, the pitch, the data count and the index.</summary>
    public static float ScrollbarValue(Rect view, float contentX, float contentWidth, float step, int count, int index)
    {
        float viewMin = view.Center.X - view.Width / 2;
        float denominator = view.Width - step * count;
        // Data exactly as wide as the view, such as 4 × 250 in 1000, would divide by zero and
        // yields 0.
        return denominator == 0 ? 0 : -(viewMin - ((contentX - contentWidth) - step * (count - index))) / denominator;
    }
}
