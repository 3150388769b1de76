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

/// <summary>
/// The crediting rules of a killing hit, decided on the client that controls the victim. The player whose hit
/// kills is credited, flagged when another player had dealt more damage; a vehicle that destroys itself credits
/// its top damager. The controlling client never credits itself.
/// </summary>
public static class KillCredit
{
    /// <summary>
    /// A kill by another vehicle: the shooter <paramref name="sender"/> is credited once per life
    /// (<paramref name="alreadyCredited"/> stops a second credit), isFinalBlow when the top damager is someone else.
    /// </summary>
    public static KillCreditDecision<TPlayer> ByOther<TPlayer>(TPlayer? sender, TPlayer? best, TPlayer? local, bool alreadyCredited)
        where TPlayer : class
    {
        if (alreadyCredited || sender == null)
            return new(null, false);
        bool finalBlow = !ReferenceEquals(sender, best);
        return ReferenceEquals(sender, local) ? new(null, finalBlow) : new(sender, finalBlow);
    }

    /// <summary>A vehicle that destroyed itself: its top damager is credited without the final-blow flag, unless that is this client.</summary>
    public static KillCreditDecision<TPlayer> SelfInflicted<TPlayer>(TPlayer? best, TPlayer? local) where TPlayer : class =>
        best == null || ReferenceEquals(best, local) ? new(null, false) : new(best, false);

    /// <summary>
    /// Who the kill log names as the killer of a vehicle that destroyed itself: the player the kill was credited to
    /// (a plane shot up and then crashed is that pilot's kill, as the scores count it), else the pilot himself.
    /// </summary>
    public static TPlayer? SelfInflictedKiller<TPlayer>(KillCreditDecision<TPlayer> sent, TPlayer? local) where TPlayer : class =>
        sent.Credited ?? local;
}
