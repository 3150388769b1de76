/*
 * Tests the headquarters raid: stages of enemies that shield the headquarters, boss phases between
 * them, saved progress and rising levels. Staged builds a switched-off mode, and the test feeds it
 * health changes and deaths by hand. Raid builds a full scene that starts when its object is
 * activated and the host steps. In both, damage to the headquarters changes its health rate, which
 * can start a stage, and the death of a stage's last enemy opens the headquarters again. A
 * MemoryRaidProgress holds level, hit points and state, and outlives the raid that wrote it, which
 * is how resuming is tested.
 */
using System.Numerics;
using Newtonsoft.Json;
using Velkars.Battle;
using Velkars.Battle.Leave;
using Velkars.Battle.Raid;
using Velkars.Bots;
using Velkars.Content;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Tests.Vehicles;
using Velkars.Vehicles;
using Stage = Velkars.Battle.Raid.GameModeHQRaid.RaidStage;
using AiData = Velkars.Battle.Raid.GameModeHQRaid.AiData;
using Phase = Velkars.Battle.Raid.GameModeHQRaid.RaidProgressState;

namespace Velkars.Tests.Battle;

public class RaidTests : VehicleWorld
{
    /// <summary>
    /// The templates are loaded by name in the helpers below, so they have to be registered before
    /// any test body runs.
    /// </summary>
    public RaidTests() => UnitContent.Register();

    /// <summary>A raid mode with a headquarters of 1000 hit points and three stages of one (never spawned) enemy each.</summary>
    private (GameModeHQRaid Raid, FireableObjects Hq) Staged(params float[] limits)
    {
        var hq = new GameObject("hq");
        var health = hq.AddComponent<FireableObjects>();
        health.SetHealth(1000);
        var raid = new GameObject("raid").AddComponent<GameModeHQRaid>();
        // Switched off so that only the calls made by the test move the raid on.
        raid.Enabled = false;
        raid._stabFireable = health;
        raid._raidState = new GameModeHQRaid.RaidState();
        foreach (float limit in limits)
            raid._raidState.stages.Add(new Stage { hpLimit = limit, aiData = [new AiData { prefabName = "x" }] });
        // Wired by hand, so that AddDamage on the headquarters leads to CheckStage with the new
        // health rate.
        health.onHealthRateChanged += raid.CheckStage;
        return (raid, health);
    }

    /// <summary>
    /// Reports the death of the running stage's only row. It may be called only while a stage is
    /// running, since it reads _currentStage without a check.
    /// </summary>
    private static void KillStage(GameModeHQRaid raid) => raid.OnEnemieDeath(raid._currentStage!.aiData[0]);

    [Fact]
    public void Stages_at_1_066_and_033_shield_the_headquarters_in_turn_with_boss_phases_between()
    {
        var (raid, hq) = Staged(1f, 0.66f, 0.33f);
        raid.CheckStage(1f);
        Assert.Equal((Phase.minions, 0), (raid.Phase, raid._raidProgressId));
        Assert.False(hq.Enabled, "shielded while a stage lives");
        KillStage(raid);
        Assert.Equal(Phase.bossfight, raid.Phase);
        Assert.True(hq.Enabled);
        // 1000 - 200 leaves 800, a rate of 0.8, which is still above 0.66. The next hit of 140
        // leaves exactly 660, and reaching the limit is enough to start stage 1.
        hq.AddDamage(new FireableObjects.DamageOptions(200, "gun"));
        Assert.Equal(Phase.bossfight, raid.Phase);
        hq.AddDamage(new FireableObjects.DamageOptions(140, "gun"));
        Assert.Equal((Phase.minions, 1), (raid.Phase, raid._raidProgressId));
        Assert.False(hq.Enabled);
        // Fired at a shielded headquarters, so the whole hit is dropped and the health stays at
        // 660.
        hq.AddDamage(new FireableObjects.DamageOptions(500, "gun"));
        Assert.Equal(660f, hq.health);
    }

    [Theory]
    [InlineData(0.3f, 1, 2)]   // across both later limits: the earlier stage first, then the later one
    [InlineData(0.5f, 1, -1)]  // across one: that stage, then the boss
    [InlineData(0.9f, -1, -1)] // across none
    public void Damage_across_limits_starts_the_earliest_unfinished_stage_first(float rate, int first, int second)
    {
        var (raid, hq) = Staged(1f, 0.66f, 0.33f);
        raid.CheckStage(1f);
        KillStage(raid);
        // A rate of 0.3 means one hit of 700, which leaves 300 hit points, below both 660 and 330.
        // Stage 1 must still come first, and stage 2 only once it is killed.
        hq.AddDamage(new FireableObjects.DamageOptions(1000 * (1 - rate), "gun"));
        // -1 stands in the table for no running stage, which the raid itself expresses as null.
        Assert.Equal(first, raid._raidProgressId ?? -1);
        if (first < 0)
            return;
        KillStage(raid);
        Assert.Equal(second, raid._raidProgressId ?? -1);
        Assert.Equal(second < 0 ? Phase.bossfight : Phase.minions, raid.Phase);
    }

    /// <summary>
    /// Each point lies at ten times its id along X, so a position can be traced back to the point
    /// it came from.
    /// </summary>
    private static List<SpawnPoint> Points(params int[] ids) => ids.Select(id =>
    {
        var p = new GameObject("p" + id).AddComponent<SpawnPoint>();
        p._type = SpawnPointType.GROUND;
        p.id = id;
        p.Transform.Position = new Vector3(id * 10, 0, 0);
        return p;
    }).ToList();

    [Theory]
    [InlineData(new[] { 3, 5, 7 }, 5, 5)]
    [InlineData(new[] { 3, 5, 7 }, 9, 3)]   // no such id: the first point
    [InlineData(new[] { 3, 5, 5 }, 5, 5)]
    public void A_spawn_point_is_chosen_by_id_with_the_first_as_fallback(int[] ids, int wanted, int chosen) =>
        Assert.Equal(chosen, GameModeHQRaid.ChooseSpawnPoint(Points(ids), wanted).id);

    /// <summary>Raid data of one wave whose first stage holds two gun stands preferring point 2, a boat and a missing row.</summary>
    private static HQRaidData Data(int waves = 1)
    {
        var data = DataAsset.Create<HQRaidData>();
        var stand = Templates.Load<AritifitialInteligence>(UnitContent.GunStand)!;
        var boat = Templates.Load<AritifitialInteligence>(UnitContent.PatrolBoat)!;
        // The null entry checks that a gap in the list of available enemies is tolerated.
        data._allAvailableEnemies = [stand, boat, null];
        for (int w = 0; w < waves; w++)
        {
            // Hit points grow with the wave, 1000 for the first and 2000 for the second, so a test
            // can tell from the health which wave is in play.
            data._waves.Add(new HQRaidData.RaidWave
            {
                stabHp = 1000 * (w + 1),
                raidStage =
                [
                    new HQRaidData.RaidStage
                    {
                        // Both stands ask for point 2, so one has to go elsewhere, and the row
                        // without an enemy cannot be placed at all. The second stage has nothing
                        // but such a row.
                        hpLimit = 1f,
                        turrets = [new() { enemy = stand, spawnId = 2 }, new() { enemy = stand, spawnId = 2 }, new() { enemy = null }],
                        ships = [new() { enemy = boat, spawnId = 0 }],
                    },
                    new HQRaidData.RaidStage { hpLimit = 0.5f, planes = [new() { enemy = null }] },
                ],
            });
        }
        // Called once the waves are filled in, because the list is built from their rows.
        data.GenerateAIList();
        return data;
    }

    private GameModeHQRaid Raid(HQRaidData data, IRaidProgress progress)
    {
        var go = new GameObject("raid");
        // The object stays inactive while its parts are attached and wired, so nothing starts with
        // a missing reference. Activating it has to remain the last step.
        go.SetActive(false);
        var raid = go.AddComponent<GameModeHQRaid>();
        var spawns = go.AddComponent<SpawnPointSystem>();
        var points = Points(1, 2, 3);
        var water = new GameObject("w").AddComponent<SpawnPoint>();
        water._type = SpawnPointType.WATER;
        water.Transform.Position = new Vector3(-50, 0, 10);
        // The only water point among three ground points, so the boat has just one place to go.
        spawns._spawnPoints = points.Append(water).Cast<SpawnPoint?>().ToList();
        raid._spawns = spawns;
        raid.Data = data;
        raid.Progress = progress;
        var hq = new GameObject("hq");
        hq.AddComponent<FireableObjects>();
        hq.AddComponent<Targetable>();
        raid._stab = hq.AddComponent<Stab>();
        raid._stabTurret = Templates.Instantiate(UnitContent.HeadquartersGun)!.GetComponent<AritifitialInteligence>();
        go.SetActive(true);
        return raid;
    }

    [Fact]
    public void A_new_state_places_each_row_on_its_point_once_and_logs_the_rows_it_cannot_place()
    {
        var progress = new MemoryRaidProgress();
        var raid = Raid(Data(), progress);
        Host.Step();
        var stage = raid.State!.stages[0];
        // The boat comes first although the data lists the turrets before the ships, so the checks
        // below skip one entry to reach the stands.
        Assert.Equal(["Boat_Patrol", "GunStand", "GunStand"], stage.aiData.Select(a => a.prefabName));
        Assert.Equal(new Vector3(-50, 0, 10), stage.aiData[0].position.ToVector());
        // Two rows asked for point 2: the second took the first point left.
        Assert.Equal([2, 1], stage.aiData.Skip(1).Select(a => raid._spawns!.GetSpawnPointsByType(SpawnPointType.GROUND).First(p => p.Transform.Position == a.position.ToVector()).id));
        Assert.Contains(GameModeHQRaid.TurretNullError + "0", Logged.Errors);
        Assert.Contains(GameModeHQRaid.PlaneNullError + "0", Logged.Errors);
        // A stage whose every row failed counts as done at once, so it never shields the headquarters for good.
        Assert.True(raid.State.stages[1].isFinished);
        Assert.Equal(1000f, progress.Hp);
        Assert.Equal(Phase.minions, raid.Phase);
        // Two stands and one boat. Stands are counted by NAME so that other stationary turrets in
        // the scene do not add to the total.
        Assert.Equal(3, EngineObject.FindObjectsOfType<StationaryTurretAI>().Count(s => s.NAME == "GunStand") + EngineObject.FindObjectsOfType<BoatAritifitialInteligence>().Count);
    }

    [Fact]
    public void The_stored_state_round_trips_and_a_resumed_stage_spawns_only_its_survivors()
    {
        var progress = new MemoryRaidProgress();
        var raid = Raid(Data(), progress);
        Host.Step();
        var boat = EngineObject.FindObjectsOfType<BoatAritifitialInteligence>().Single();
        // A dead enemy leaves the stage's rows, so the saved state lists the two stands alone.
        boat.Death("gun");
        raid._stabFireable!.health = 800;
        raid.GameObject.SetActive(false);   // leaving the battle saves
        Assert.Equal(800f, progress.Hp);
        var stored = JsonConvert.DeserializeObject<GameModeHQRaid.RaidState>(progress.State!)!;
        Assert.Equal(["GunStand", "GunStand"], stored.stages[0].aiData.Select(a => a.prefabName));
        // Positions are saved as plain coordinates and the template is left out, so a resumed raid
        // has to find each enemy again by its prefabName.
        Assert.Contains("\"position\":{\"x\":", progress.State);
        Assert.DoesNotContain("template", progress.State);
        // Clears away the first raid and its stands, since the counts below search the whole scene
        // and should find only what the second raid spawns.
        EngineObject.DestroyImmediate(raid.GameObject);
        foreach (var stand in EngineObject.FindObjectsOfType<StationaryTurretAI>())
            EngineObject.DestroyImmediate(stand.GameObject);

        var again = Raid(Data(), progress);
        Host.Step();
        Assert.Equal(2, EngineObject.FindObjectsOfType<StationaryTurretAI>().Count(s => s.NAME == "GunStand"));
        // The first raid's boat was not removed, so the check is for a living one and not for any
        // boat.
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<BoatAritifitialInteligence>(), b => !b.IsDead);
        Assert.Equal(0.8f, again._stabFireable!.healthRate, 3);
    }

    [Theory]
    [InlineData("{not json", 1000f, 2)]
    [InlineData("{\"stages\":[{\"isFinished\":false,\"hpLimit\":1,\"aiData\":[{\"prefabName\":\"Gone\",\"position\":{\"x\":0,\"y\":0,\"z\":0},\"rotation\":{\"x\":0,\"y\":0,\"z\":0,\"w\":1}}]}]}", 700f, 1)]
    [InlineData("{\"stages\":[]}", 0f, 2)]   // hit points 0: the win pause was left, the level's new state is built
    public void A_stored_state_that_does_not_parse_or_names_unknown_enemies_is_logged_not_fatal(string stored, float hp, int stages)
    {
        var progress = new MemoryRaidProgress { Level = 0, Hp = hp, State = stored };
        var raid = Raid(Data(), progress);
        Host.Step();
        // The count tells where the state came from: two stages are built afresh from Data, one is
        // the stored state kept in use. In the third row the stored text parses, but with 0 hit
        // points it is set aside.
        Assert.Equal(stages, raid.State!.stages.Count);
        if (stages == 1)
        {
            Assert.Contains(Logged.Errors, e => e.Contains("unknown enemy") && e.Contains("Gone"));
            // Its only row names an enemy that is not available and is dropped. The empty stage
            // counts as finished, so the raid goes straight to the boss phase.
            Assert.True(raid.State.stages[0].isFinished, "a stage left without enemies is done");
            Assert.Equal(Phase.bossfight, raid.Phase);
        }
        else if (hp > 0)
            Assert.Contains(Logged.Errors, e => e.Contains("does not parse"));
    }

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(3, 1f)]
    [InlineData(4, 1f)]
    [InlineData(5, 1.2f)]
    [InlineData(6, 1.4f)]
    public void Levels_beyond_the_wave_list_repeat_the_last_wave_and_grow_from_one_past_it(int level, float factor)
    {
        // Four waves have the indices 0 to 3. Level 4 repeats the last one unchanged, and growth
        // starts after it at 0.2 a level: level 5 gives 1 + 0.2 * (5 - 4) = 1.2 and level 6 gives
        // 1.4.
        var data = Data(4);
        Assert.Equal(factor, data.GetHpMult(level), 4);
        Assert.Equal(factor, data.GetDamageMult(level), 4);
        Assert.Same(data._waves[Math.Min(level, 3)], data.GetWaveData(level));
    }

    [Fact]
    public void The_headquarters_dies_once_per_level_and_again_after_its_reset()
    {
        var go = new GameObject("hq");
        var stab = go.AddComponent<Stab>();
        var reward = go.AddComponent<KillReward>();
        stab._rewardFromKill = reward;
        int deaths = 0;
        stab.onDeath = () => deaths++;
        stab.Death("gun");
        // The second death before a reset is ignored, so onDeath cannot run twice for one level.
        stab.Death("gun");
        Assert.Equal(1, deaths);
        stab.ResetStab();
        Assert.False(reward._rewardGeted);
        stab.Death("gun");
        Assert.Equal(2, deaths);
        // The reward is optional: both the reset and the death have to work without one.
        stab._rewardFromKill = null;
        stab.ResetStab();
        stab.Death("gun");
        Assert.Equal(3, deaths);
    }

    [Fact]
    public void Destroying_the_headquarters_raises_the_level_and_rebuilds_it_after_the_win_pause()
    {
        // Two waves, so that level 1 has a wave of its own and the rebuilt headquarters shows
        // different hit points.
        var progress = new MemoryRaidProgress();
        var raid = Raid(Data(2), progress);
        Host.Step();
        // The two enemy kinds are picked out because the headquarters' gun is an
        // AritifitialInteligence as well and has to survive for the boss phase. The second stage
        // is finished from the start, so these deaths leave no stage to run.
        foreach (var enemy in EngineObject.FindObjectsOfType<AritifitialInteligence>().Where(a => a is StationaryTurretAI { NAME: "GunStand" } or BoatAritifitialInteligence).ToList())
            enemy.GetComponent<FireableObjects>()!.AddDamage(new FireableObjects.DamageOptions(1e6f, "gun"));
        Assert.Equal(Phase.bossfight, raid.Phase);
        Assert.True(raid._stabTurret!.GameObject.ActiveSelf, "the gun is out in the boss phase");
        // 5000 exceeds the 1000 hit points and passes the 0.5 limit in the same blow. That stage
        // is already done, so it raises no shield and the headquarters dies.
        raid._stabFireable!.AddDamage(new FireableObjects.DamageOptions(5000, "gun"));
        Assert.Equal(1, progress.RaidLevel);
        Assert.False(raid._stabFireable.Enabled, "no second death during the pause");
        // Runs slightly past the pause, so the rebuild has taken place by the time it is checked.
        Host.RunFor(GameModeHQRaid.WinPauseSeconds + 0.2f);
        // 1000 * 2 for the second wave, with a level factor of 1, since level 1 is still inside
        // the wave list.
        Assert.Equal(2000f, raid._stabFireable.MaxHealth);
        Assert.Equal(2000f, raid._stabFireable.health);
        Assert.Equal(Phase.minions, raid.Phase);
        Assert.False(raid._stabTurret.GameObject.ActiveSelf);
        Assert.Equal(1, GameModeHQRaid.WAVE_COUNT);
        // A static counter, put back so that later tests do not start from this raid's level.
        GameModeHQRaid.WAVE_COUNT = 0;
    }
}
