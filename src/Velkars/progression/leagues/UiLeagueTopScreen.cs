using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Shared.Records.Backend;
using Velkars.UI;

namespace Velkars.Progression;

/// <summary>
/// One generic top list: its title and rows; the player's own row is highlighted, or added after a separator
/// when the list does not hold it. New ranks are handed over under a lock and the rows rebuilt on the next frame.
/// </summary>
public class UiLeagueTopScreen : Behaviour
{
    private readonly object _sync = new();
    private UiLeagueTopScreenData? _data;

    public Transform? _container;
    public UiLeagueTopItem? _itemTemplate;
    public GameObject? _separatorTemplate;
    public bool _showMyRank = true;
    public Text? _topName;
    private string _playerName = "";
    private long _score;

    /// <summary>The rows shown, in order (separators left out).</summary>
    public readonly List<UiLeagueTopItem> Rows = new();

    public bool HasSeparator { get; private set; }

    public void SetTopName(string name)
    {
        if (_topName != null)
            TermLabel.Plain(_topName, name);
    }

    public void SetData(string playerName, long score)
    {
        _playerName = playerName ?? "";
        _score = score;
    }

    public void UpdateRanks(LeaguePlayerInfo[]? ranks, int myRank)
    {
        lock (_sync)
            _data = new UiLeagueTopScreenData { Ranks = ranks, MyRank = myRank };
    }

    protected override void Update() => ApplyPending();

    /// <summary>Rebuilds the rows from the ranks handed over last, if any (each frame).</summary>
    public void ApplyPending()
    {
        lock (_sync)
        {
            if (_data == null)
                return;
            Rebuild(_data);
            _data = null;
        }
    }

    private void Rebuild(UiLeagueTopScreenData data)
    {
        if (_container != null)
            for (int i = _container.ChildCount - 1; i >= 0; i--)
                DestroyImmediate(_container.GetChild(i).GameObject);
        Rows.Clear();
        HasSeparator = false;
        if (data.Ranks is not { Length: > 0 } ranks || _container == null || _itemTemplate == null)
            return;
        bool highlighted = false;
        for (int i = 0; i < ranks.Length; i++)
        {
            bool mine = ranks[i].Name == _playerName && data.MyRank == i + 1;
            highlighted |= mine;
            Add(i + 1, ranks[i].Name, ranks[i].Score, mine);
        }
        if (!highlighted && _showMyRank)
        {
            if (_separatorTemplate != null)
            {
                GameObject separator = Instantiate(_separatorTemplate, _container, false);
                separator.SetActive(true);
                Place((RectTransform)separator.Transform);
                HasSeparator = true;
            }
            Add(data.MyRank, _playerName, _score, true);
        }
    }

    private void Add(int rank, string? name, long score, bool highlight)
    {
        UiLeagueTopItem row = Instantiate(_itemTemplate!, _container!, false);
        row.GameObject.SetActive(true);
        row.SetData(rank, name, score, highlight);
        Place((RectTransform)row.Transform);
        Rows.Add(row);
    }

    private int _placed;

    private void Place(RectTransform rt)
    {
        if (_container!.ChildCount == 1)
            _placed = 0;
        rt.AnchoredPosition = new System.Numerics.Vector2(0, -_placed * 44f);
        _placed++;
    }
}
