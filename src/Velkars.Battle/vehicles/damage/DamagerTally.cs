namespace Velkars.Vehicles.Damage;

/// <summary>
/// Who damaged a vehicle since the last credited kill: the total per player in the order the players first hit
/// it, and the view of each damager's vehicle, kept from that first hit.
/// </summary>
public sealed class DamagerTally<TPlayer, TView> where TPlayer : class where TView : class
{
    private readonly List<TPlayer> _order = new();
    private readonly Dictionary<TPlayer, float> _totals = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<TPlayer, TView> _views = new(ReferenceEqualityComparer.Instance);

    public int Count => _order.Count;

    /// <summary>Adds <paramref name="dmg"/> to the player's total; a new player is listed with its vehicle's view.</summary>
    public void Add(TPlayer player, float dmg, TView view)
    {
        if (_totals.TryGetValue(player, out float total))
        {
            _totals[player] = total + dmg;
            return;
        }
        _order.Add(player);
        _totals[player] = dmg;
        _views[player] = view;
    }

    public float TotalOf(TPlayer player) => _totals.TryGetValue(player, out float total) ? total : 0f;

    /// <summary>The first player, in the order of first hits, whose total is the largest; none when empty.</summary>
    public TPlayer? Best()
    {
        TPlayer? best = null;
        float max = float.NegativeInfinity;
        foreach (var player in _order)
        {
            float total = _totals[player];
            if (total > max)
            {
                max = total;
                best = player;
            }
        }
        return best;
    }

    public TView? ViewOf(TPlayer? player) => player != null && _views.TryGetValue(player, out var view) ? view : null;

    public void Reset()
    {
        _order.Clear();
        _totals.Clear();
        _views.Clear();
    }
}

/// <summary>What a killing hit credits: to whom the kill credit goes (none: no credit is sent) and its final-blow flag.</summary>
public readonly record struct KillCreditDecision<TPlayer>(TPlayer? Credited, bool IsFinalBlow) where TPlayer : class
{
    public bool Sends => Credited != null;
}
