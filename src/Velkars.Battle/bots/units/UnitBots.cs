using System.Globalization;
using System.Numerics;
using Velkars.Battle;
using Velkars.Battle.Leave;
using Velkars.Engine.Core;
using Velkars.Vehicles;

namespace Velkars.Bots;

/// <summary>What the boat, ground-unit and stand controllers share: damage and health scaling, turret set-up and feed, kill rewards.</summary>
public static class UnitBots
{
    /// <summary>Names a spawned unit's object after its marker (the kill log shows it): "Patrol boat", not "Boat_Patrol(Clone)".</summary>
    public static void NameAfterMarker(AritifitialInteligence bot)
    {
        if (bot.GetComponent<Targetable>() is not { _locKey.Length: > 0 } marker)
            return;
        var root = Velkars.Shared.App.ContainerHolder.Container;
        var texts = root.IsRegistred<UI.ILocalization>() ? root.Resolve<UI.ILocalization>() : null;
        bot.GameObject.Name = texts?.Get(marker._locKey) ?? marker._locKey;
    }

    /// <summary>Multiplies every entry of the weapon's bullet-damage table.</summary>
    public static void ScaleDamage(Weapons.VehWeapon weapon, float mult)
    {
        for (int i = 0; i < weapon._bulletDamage.Length; i++)
            weapon._bulletDamage[i] *= mult;
    }

    /// <summary>The object's health gets its present maximum times <paramref name="mult"/>, as maximum and current.</summary>
    public static void ScaleHealth(AritifitialInteligence bot, float mult)
    {
        if (bot.GetComponent<FireableObjects>() is { } health)
            health.SetHealth(health.MaxHealth * mult);
    }

    /// <summary>Puts every existing turret's own target into the bot's ignore list.</summary>
    public static void IgnoreTurrets(AritifitialInteligence bot, List<TurretAritifitialInteligence?> turrets)
    {
        foreach (var turret in turrets)
            if (EngineObject.IsValid(turret) && turret.GetComponent<Targetable>() is { } own)
                bot.AddInIgroneTargetList(own);
    }

    /// <summary>With turrets and targets, every existing turret gets the bot's own target list object.</summary>
    public static void FeedTurrets(AritifitialInteligence bot, List<TurretAritifitialInteligence?> turrets)
    {
        var list = bot.GetTargetList();
        if (turrets.Count == 0 || list.Count == 0)
            return;
        foreach (var turret in turrets)
            if (EngineObject.IsValid(turret))
                turret.SetCurrentTargets(list);
    }

    public static void KillTurrets(List<TurretAritifitialInteligence?> turrets)
    {
        foreach (var turret in turrets.ToArray())
            if (EngineObject.IsValid(turret))
                turret.Death();
    }

    /// <summary>The kill reward for the local player, measured from the local player of the scene's game mode; none without one.</summary>
    public static void Reward(AritifitialInteligence bot, string weaponName)
    {
        if (bot._rewardFromKill == null || KillReward.LocalPilot() is not { } pilot)
            return;
        float distance = Vector3.Distance(bot.Transform.Position, pilot.Transform.Position);
        bot._rewardFromKill.AddReward(weaponName, bot.GameObject, distance.ToString(CultureInfo.InvariantCulture));
    }
}
