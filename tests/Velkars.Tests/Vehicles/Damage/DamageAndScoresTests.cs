/*
 * Checks the bookkeeping that follows damage and kills: damage tallies, score properties, rewards,
 * lifetime counters and analytics events. The constructor opens an offline deathmatch, and most
 * tests then create the local vehicle and feed it NetworkDamageHim, AddKill or OfflineKill.
 * Results are read from the player's room properties and from the lists the base class fills,
 * RewardsAsked and KillLog. The analytics counters and the statistics tracker are static, so tests
 * that read them reset them first.
 */
using Velkars.Menu;
using Velkars.Battle;
using Velkars.Engine.Networking;
using Velkars.Progression;
using Velkars.Shared.Records;
using Velkars.Vehicles;

namespace Velkars.Tests.Vehicles.Damage;

public class DamageAndScoresTests : DamageWorld
{
    /// <summary>
    /// The room has to exist before LocalVehicle is called, because the vehicle is instantiated
    /// through the session and its scores are stored on the room's local player.
    /// </summary>
    public DamageAndScoresTests() => Battle(RoundType.KR_DEATHMATCH);

    [Fact]
    public void Received_damage_counts_rounded_halves_to_even_toward_health_and_tally_but_is_reported_as_received()
    {
        var v = LocalVehicle();
        var health = v._fireable!;
        var reported = new List<float>();
        v.OnDamageReceived += (_, dmg, _) => reported.Add(dmg);
        float before = health.health;

        v.NetworkDamageHim(v.GameObject, 12.5f, "cannon_m61", v.Transform.Position);
        // 12.5 rounds to 12 and 13.5 to 14, which gives 26 in total; rounding halves up would give
        // 27. Health and the tally must use the same rounded figure, while the event passes on the
        // raw one.
        Assert.Equal(12f, before - health.health);
        Assert.Equal(12f, v.GetDamageBy(Client.LocalPlayer));
        v.NetworkDamageHim(v.GameObject, 13.5f, "cannon_m61", v.Transform.Position);
        Assert.Equal(26f, before - health.health);
        Assert.Equal(26f, v.GetDamageBy(Client.LocalPlayer));
        Assert.Equal([12.5f, 13.5f], reported);
        Assert.Same(Client.LocalPlayer, v.GetBestDamagerPlayer());
    }

    [Fact]
    public void The_first_properties_are_sent_in_their_order_without_avatar_and_with_mod_and_vip_false()
    {
        var v = LocalVehicle();
        // The comparison covers order as well as content. Here the avatar key is absent; the
        // direct call below passes an avatar, and its key appears between PLAYER_ROUND and
        // PLAYER_RANK.
        Assert.Equal(["POINTS_SCORE", "FRAG_SCORE", "DEATH_SCORE", "PLAYER_ROUND", "PLAYER_RANK", "png", "mod", "vip"], v.networkHash!.Keys);
        Assert.Equal(false, Props["vip"]);
        Assert.Equal(false, Props["mod"]);
        Assert.Equal(0, Props["FRAG_SCORE"]);
        Assert.Equal(["POINTS_SCORE", "FRAG_SCORE", "DEATH_SCORE", "PLAYER_ROUND", "PLAYER_AVATAR_URL", "PLAYER_RANK", "png", "mod", "vip"],
            VehShip.InitialProperties(0, "http://avatar", 3, 40, false, true).Keys);
    }

    [Fact]
    public void A_crash_credits_nobody_logs_the_pilot_as_killer_and_victim_and_counts_one_death()
    {
        var v = LocalVehicle();
        // Kill makes the vehicle its own damage source with twice its full health, so one hit is
        // enough and the local player, actor 1, is logged on both sides with an empty weapon name.
        Kill(v);
        Assert.True(v.Vehicle_GetDeathStatus());
        Assert.Equal([(1, 1, "")], KillLog);
        Assert.Empty(RewardsAsked);
        Assert.Equal(1, Props["DEATH_SCORE"]);
        Assert.Equal(0, Props["FRAG_SCORE"]);
        // After the death, networkHash holds the four score keys in place of the longer first set.
        Assert.Equal(["FRAG_SCORE", "DEATH_SCORE", "POINTS_SCORE", "CURRENT_ROUND_SCORE"], v.networkHash!.Keys);
        Assert.Equal(0f, v.GetDamageBy(Client.LocalPlayer)); // the tally is reset by the kill
        Assert.DoesNotContain(Errors, e => e.Contains("AddKill"));
    }

    /// <summary>
    /// Both values of the final blow flag must give the same score; the flag is just passed on to
    /// the reward request.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_credited_kill_worth_50_is_one_frag_and_50_points_in_one_request(bool finalBlow)
    {
        var v = LocalVehicle();
        int killsAdded = 0;
        v.OnKillAdded += _ => killsAdded++;
        // The data array holds the weapon, the victim's item, the distance as text and the final
        // blow flag, in that order. The reward id is built from the second entry, giving
        // Kill_item_mig29.
        v.AddKill(["missile_r73", "item_mig29", "812.5", finalBlow], "", new NetworkMessageInfo(null, 2, v.View!.ViewId, 0));

        Assert.Equal([("Kill_item_mig29", finalBlow)], RewardsAsked);
        // The 50 comes from softEarning of the reward the base class hands out, and it raises the
        // total and the current round score alike.
        Assert.Equal((1, 50, 50), (v.Frags, v.Points, v.CurrentRoundScore));
        Assert.Equal(["FRAG_SCORE", "DEATH_SCORE", "POINTS_SCORE", "CURRENT_ROUND_SCORE"], v.networkHash!.Keys);
        Assert.Equal((1, 50, 50, 0), ((int)Props["FRAG_SCORE"]!, (int)Props["POINTS_SCORE"]!, (int)Props["CURRENT_ROUND_SCORE"]!, (int)Props["DEATH_SCORE"]!));
        Assert.Equal(1, killsAdded);
        Assert.Single(RewardTracker.instance!.EarnedRewards);
    }

    [Fact]
    public void A_kill_without_a_paid_reward_or_with_malformed_data_counts_nothing()
    {
        var v = LocalVehicle();
        // A null answer means no reward was paid, so the first call asks but counts no frag. The
        // second call has three entries instead of four and is rejected before asking, which is
        // why one request is expected.
        NextReward = null;
        v.AddKill(["gun", "item_su27", "10", false], "", default);
        v.AddKill(["gun", "item_su27"], "", default);
        Assert.Single(RewardsAsked);
        Assert.Equal(0, v.Frags);
        Assert.Contains(Errors, e => e.Contains("malformed kill data"));
    }

    [Fact]
    public void An_offline_kill_grants_its_reward_once_however_many_currencies_it_lists()
    {
        var v = LocalVehicle();
        // Points follow softEarning alone: 30 soft and 1 hard give 30 points, and the three listed
        // currencies still lead to one request.
        NextReward = new() { nameID = "KR_DEATHMATCH_Kill", softEarning = 30, hardEarning = 1 };
        var bot = VehicleFactory.Spawn(VehicleFactory.BotTemplate, DefaultLoadout("item_mig29"), new System.Numerics.Vector3(0, 500, 0), System.Numerics.Quaternion.Identity)!;
        v.OfflineKill("KR_DEATHMATCH_Kill", [CurrencyType.SOFT, CurrencyType.HARD, CurrencyType.EXPIRIENCE], "missile_aim9", bot.GameObject, "100");

        Assert.Equal([("KR_DEATHMATCH_Kill", false)], RewardsAsked);
        Assert.Equal((1, 30), (v.Frags, v.Points));
    }

    [Fact]
    public void The_players_lifetime_counters_follow_deaths_and_credited_kills_by_weapon_class()
    {
        // The counts below are absolute, so the tracker is dropped before the vehicle and its
        // kills can touch it.
        StatisticTracker.Forget();
        var v = LocalVehicle();
        v.AddKill(["missile_r73", "item_mig29", "812.5", false], "", new NetworkMessageInfo(null, 2, v.View!.ViewId, 0));
        var bot = VehicleFactory.Spawn(VehicleFactory.BotTemplate, DefaultLoadout("item_mig29"), new System.Numerics.Vector3(0, 500, 0), System.Numerics.Quaternion.Identity)!;
        v.OfflineKill("KR_DEATHMATCH_Kill", [CurrencyType.SOFT], "not_a_catalogue_weapon", bot.GameObject, "100");
        Kill(v);

        var stats = StatisticTracker.Instance!;
        int Count(string name) => stats.GetLabel(name)!.Value;
        Assert.Equal((2, 1), (Count("Kills"), Count("Deaths")));
        // The three weapon classes must add up to the two kills, so no kill is missed or counted
        // in two classes.
        Assert.Equal(2, Count("WeaponSecondaryKills") + Count("WeaponPrimaryKills") + Count("WeaponShipSpecialKills"));
        Assert.True(Count("WeaponSecondaryKills") >= 1);   // a weapon missing from the catalogue counts as secondary
        // The kill count must also reach the saved preferences, not just the tracker in memory.
        Assert.Equal(2, Engine.Platform.PlayerPrefs.GetInt("STATISTIC.Kills"));
    }
    [Fact]
    public void The_battle_analytics_report_each_kill_of_the_local_player_and_count_kills_and_deaths_until_the_quit()
    {
        var sent = new List<(string Name, Dictionary<string, string>? Params)>();
        // Kept in a variable so the finally block can unsubscribe this same delegate from the
        // static event; a handler left behind would keep receiving events from later tests.
        Action<string, Dictionary<string, string>?> record = (name, args) => sent.Add((name, args));
        Velkars.Services.Analytic.SentEvent += record;
        try
        {
            Velkars.Services.AnalyticsHelpers.ResetAll();
            Velkars.Services.AnalyticsHelpers.CurrentGameMode = RoundType.KR_DEATHMATCH;
            Velkars.Services.AnalyticsHelpers.MatchStartTimeStamp = 1;
            _ = KR_LodoutData.instance;
            var v = LocalVehicle();
            var bot = VehicleFactory.Spawn(VehicleFactory.BotTemplate, DefaultLoadout("item_mig29"), new System.Numerics.Vector3(0, 500, 0), System.Numerics.Quaternion.Identity)!;
            // One kill arrives by the offline route and the next by AddKill, and both must produce
            // the same kind of event. Distances go in as text and come out unchanged, 250 and
            // 812.5.
            v.OfflineKill("KR_DEATHMATCH_Kill", [CurrencyType.SOFT], "missile_aim9", bot.GameObject, "250");
            v.AddKill(["cannon_m61", "item_su27", "812.5", true], "", new NetworkMessageInfo(null, 2, v.View!.ViewId, 0));
            Kill(v);

            var kills = sent.Where(e => e.Name == "In_match_kill").Select(e => e.Params!).ToList();
            Assert.Equal(2, kills.Count);
            Assert.Equal(["Killer_Plane_type", "Killer_Weapon_type", "Game_mode", "Distance_to_target", "Victim_ship_type", "Player_lvl", "Players_in_match"],
                kills[0].Keys);
            Assert.Equal(("item_f16", "missile_aim9", "KR_DEATHMATCH", "250", "item_mig29"),
                (kills[0]["Killer_Plane_type"], kills[0]["Killer_Weapon_type"], kills[0]["Game_mode"], kills[0]["Distance_to_target"], kills[0]["Victim_ship_type"]));
            Assert.Equal(("cannon_m61", "812.5", "item_su27"), (kills[1]["Killer_Weapon_type"], kills[1]["Distance_to_target"], kills[1]["Victim_ship_type"]));
            Assert.Equal((2, 1), (Velkars.Services.AnalyticsHelpers.Kills, Velkars.Services.AnalyticsHelpers.Deaths));

            Velkars.Services.AnalyticsHelpers.TrackQuitFromBattle("Quit_to_menu");
            var quit = sent.Single(e => e.Name == "Match_abandoned").Params!;
            // The quit event must carry 2 kills and 1 death although both counters read zero right
            // after, so the values have to be taken before the reset.
            Assert.Equal(("2", "1"), (quit["Kills"], quit["Deaths"]));
            Assert.Equal((0, 0), (Velkars.Services.AnalyticsHelpers.Kills, Velkars.Services.AnalyticsHelpers.Deaths));
        }
        finally
        {
            Velkars.Services.Analytic.SentEvent -= record;
            Velkars.Services.AnalyticsHelpers.ResetAll();
        }
    }

    [Fact]
    public void A_battle_start_before_the_hangar_was_shown_reports_the_equipped_set_and_counts_the_match_from_zero()
    {
        var sent = new List<(string Name, Dictionary<string, string>? Params)>();
        Action<string, Dictionary<string, string>?> record = (name, args) => sent.Add((name, args));
        Velkars.Services.Analytic.SentEvent += record;
        try
        {
            Velkars.Services.AnalyticsHelpers.ResetAll();
            // Forgetting the old instance and reading the property again gives loadout data with
            // unfilled slots, as when a battle starts before the hangar.
            KR_LodoutData.Forget();
            _ = KR_LodoutData.instance;                        // the catalogue, its loadout slots never filled
            Velkars.Services.AnalyticsHelpers.Kills = 4;       // the training's boats
            Velkars.Services.AnalyticsHelpers.SendAnalyticsBattleStart();
            var start = sent.Single(e => e.Name == "Battle_Start").Params!;
            // The equipped plane must still be named in the event, and without logging an error
            // about loading the last set.
            Assert.Contains("item_f16", start.Values);
            // The 4 kills set above must not leak into the new match.
            Assert.Equal(0, Velkars.Services.AnalyticsHelpers.Kills);
            Assert.DoesNotContain(Errors, e => e.Contains("Unable to load last"));
        }
        finally
        {
            Velkars.Services.Analytic.SentEvent -= record;
            Velkars.Services.AnalyticsHelpers.ResetAll();
        }
    }
}
