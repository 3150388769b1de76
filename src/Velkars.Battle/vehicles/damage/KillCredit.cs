namespace Velkars.Vehicles.Damage;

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
