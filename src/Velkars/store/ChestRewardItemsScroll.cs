using System.Collections;
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Shared.App;
using Velkars.Shared.Records.States;
using Time = Velkars.Engine.Core.Time;

namespace Velkars.Store;

/// <summary>The chest shop's states: the box list, the stopped strip with the reroll buttons, the strip moving.</summary>
public enum ChestShopState
{
    ChestsTab = 0,
    ScrollTab = 1,
    Rolling = 2,
}

/// <summary>
/// The roulette strip: reward cards slide right to left past the central marker, slow down and stop with the won
/// reward (chosen beforehand by the shared logic) exactly under it, after a number of full passes over the list.
/// Only the visible cards plus two exist: a card leaving on the left is moved to the right end and drawn with the
/// next reward, and each such move corrects the remaining travel, so the stop is exact whatever the frame times.
/// </summary>
public class ChestRewardItemsScroll : Behaviour
{
    /// <summary>The strip's window; its centre is the marker. Its first child is the moving content.</summary>
    public RectTransform? _viewport;
    public RectTransform? _content;
    public float _cellSpacing = 16;
    public int itemsToScroll = 100;
    public float _koeffVelocity = 1f;
    public GameObject? _rewardItem;
    public string _style = ChestsRewardVisualizer.RouletteStyle;
    public Action<ChestsRewardDef>? ScrollFinished;

    [NonSerialized] public float _scrollLength;
    [NonSerialized] public int _finalItemNum;
    [NonSerialized] public bool _isInitialized;
    [NonSerialized] public Transform? _actualRewardItem;
    [NonSerialized] public ChestsRewardDef? _finalRewardDef;
    [NonSerialized] private readonly List<RectTransform> _cards = new();
    [NonSerialized] private List<ChestsRewardDef> _list = new();
    [NonSerialized] private int _target;
    [NonSerialized] private int _recycled;
    [NonSerialized] private float _startX;

    /// <summary>The strip's plan of the last roll: passes, card objects, central slot and stop index.</summary>
    public (int Passes, int Pooled, int Central, int Stop, int Length) Plan { get; private set; }

    public IReadOnlyList<RectTransform> CardObjects => _cards;

    private float CellSize => _viewport != null ? _viewport.Rect.Height : 200;
    private float Step => CellSize + _cellSpacing;

    /// <summary>Full passes over a list of <paramref name="length"/> entries: items to scroll / length, halves to even.</summary>
    public static int Passes(int itemsToScroll, int length) =>
        length <= 0 ? 0 : (int)Math.Round((double)itemsToScroll / length, MidpointRounding.ToEven);

    /// <summary>Card objects for a window <paramref name="viewport"/> wide at <paramref name="step"/> per card: round-half-even(viewport / step) + 2.</summary>
    public static int Pooled(float viewport, float step) => (int)Math.Round(viewport / step, MidpointRounding.ToEven) + 2;

    /// <summary>The list the strip shows: lists of 9 or fewer entries are doubled.</summary>
    public static List<ChestsRewardDef> StripList(List<ChestsRewardDef> rewards) =>
        rewards.Count <= 9 ? rewards.Concat(rewards).ToList() : rewards.ToList();

    public void GenerateRewardItems(List<ChestsRewardDef> possibleRewards, int actualRewardIdx)
    {
        _finalRewardDef = possibleRewards[actualRewardIdx];
        if (_rewardItem == null && ContainerHolder.Container.IsRegistred<ChestsRewardVisualizer>() &&
            ContainerHolder.Container.Resolve<ChestsRewardVisualizer>() is { } visualizer)
        {
            RectTransform view = visualizer.GetRewardView(possibleRewards[0], _style);
            view.GameObject.SetActive(false);
            _rewardItem = view.GameObject;
        }
        if (_rewardItem == null)
        {
            Log.Error("The roulette strip has no card to show its rewards with");
            return;
        }
        StopAllRoutines();
        StartRoutine(Build(possibleRewards, actualRewardIdx));
    }

    private IEnumerator Build(List<ChestsRewardDef> rewards, int target)
    {
        _isInitialized = false;
        yield return new WaitForEndOfFrame();
        foreach (RectTransform card in _cards)
            if (card != null && card.IsAlive)
                Destroy(card.GameObject);
        _cards.Clear();
        if (_viewport == null || _content == null)
            yield break;
        _list = StripList(rewards);
        _target = target;
        _recycled = 0;
        float w = Step;
        int pooled = Pooled(_viewport.Rect.Width, w);
        int passes = Passes(itemsToScroll, _list.Count);
        int central = (int)Math.Ceiling((pooled - 1) / 2.0);
        int stop = target + passes * _list.Count - central;
        Plan = (passes, pooled, central, stop, _list.Count);
        // The central slot's card starts on the marker; the travel then brings the won card there.
        _startX = -central * w;
        _content.AnchoredPosition = new Vector2(_startX, 0);
        _scrollLength = w * stop + w / 2;
        _finalItemNum = stop + pooled - 1;
        for (int n = 0; n < Math.Min(_list.Count, pooled); n++)
        {
            GameObject made = Instantiate(_rewardItem!, _content);
            made.SetActive(true);
            var rt = (RectTransform)made.Transform;
            rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
            rt.SizeDelta = new Vector2(CellSize, CellSize);
            _cards.Add(rt);
            Place(rt, n);
            Draw(rt, n);
        }
        _scrollLength = w * stop + w / 2;
        _isInitialized = true;
    }

    private void Place(RectTransform card, int slot) => card.AnchoredPosition = new Vector2(slot * Step + Step / 2, 0);

    private void Draw(RectTransform card, int n)
    {
        int k = n % _list.Count;
        card.GetComponent<ChestsRewardDrawer>()?.Draw(_list[k]);
        // The remaining travel from where the content is now (the content's overshoot past a whole card included).
        float overshoot = _content != null ? _content.AnchoredPosition.X - _startX : 0;
        _scrollLength = Step * (_finalItemNum - n) + Step / 2 + overshoot;
        if (k == _target)
            _actualRewardItem = card;
    }

    protected override void Update()
    {
        if (!_isInitialized || _content == null)
            return;
        float step = _scrollLength * Time.DeltaTime * _koeffVelocity;
        _scrollLength -= step;
        _content.AnchoredPosition -= new Vector2(step, 0);
        // A card wholly past the left edge moves to the right end with the next reward.
        while (_cards.Count > 0 && _content.AnchoredPosition.X <= _startX - Step)
        {
            RectTransform first = _cards[0];
            _cards.RemoveAt(0);
            _cards.Add(first);
            _content.AnchoredPosition += new Vector2(Step, 0);
            _recycled++;
            for (int slot = 0; slot < _cards.Count; slot++)
                Place(_cards[slot], slot);
            Draw(first, _recycled + _cards.Count - 1);
        }
        if (_scrollLength <= 10)
            OnScrollFinished();
    }

    /// <summary>Stops at once, centres the last drawn copy of the won card on the marker and reports the reward.</summary>
    public void OnScrollFinished()
    {
        _isInitialized = false;
        ClampToFinalReward();
        Log.Info("Roulette: stopped on " + (_finalRewardDef?.Id ?? "nothing") + ", " +
                 WonCardOffset.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + " from the marker");
        if (_finalRewardDef != null)
            ScrollFinished?.Invoke(_finalRewardDef);
    }

    public virtual void ClampToFinalReward()
    {
        if (_actualRewardItem == null || !_actualRewardItem.IsAlive || _content == null)
            return;
        float centre = _content.AnchoredPosition.X + ((RectTransform)_actualRewardItem).AnchoredPosition.X;
        _content.AnchoredPosition -= new Vector2(centre, 0);
    }

    /// <summary>Where the won card's centre is, from the marker (0 once stopped on it).</summary>
    public float WonCardOffset => _actualRewardItem is RectTransform rt && _content != null ? _content.AnchoredPosition.X + rt.AnchoredPosition.X : float.NaN;
}
