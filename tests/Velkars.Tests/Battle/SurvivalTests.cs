/*
 * Tests survival mode from its number tables up to whole battles. The first class calls the pure
 * rules directly: wave size, damage multiplier, enemy choice and leave result. The second builds a
 * small scene through Battle, then advances game time with Host and reads waves, kills, money and
 * log lines. Battle steps no frames itself, so a test can subscribe to events or change state
 * before the mode first runs. Several statics are shared between tests, so the constructor,
 * Dispose and the finally blocks set or restore them.
 */
using System.Numerics;
using Velkars.Battle;
using Velkars.Battle.Leave;
using Velkars.Battle.Survival;
using Velkars.Bots;
using Velkars.Content;
using Velkars.Engine.Animation;
using Velkars.Engine.Content;
using Velkars.Engine.Core;
using Velkars.Menu;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Tests.Sync;
using Velkars.Vehicles;
using Velkars.Vehicles.Respawn;

namespace Velkars.Tests.Battle;

public class SurvivalWaveTableTests
{
    /// <summary>
    /// The rows fit these rules: enemies equal the wave number held between 2 and 8, and boats are
    /// half the wave number, rounded, held between 1 and 8. Wave 7 gives 3.5, which rounds to 4,
    /// while wave 13 gives 6.5, which rounds to 6. Wave 1 would round 0.5 to 0, but still gets 1.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 1)]
    [InlineData(2, 2, 1)]
    [InlineData(3, 3, 2)]
    [InlineData(4, 4, 2)]
    [InlineData(5, 5, 2)] // halves go to the even neighbour
    [InlineData(6, 6, 3)]
    [InlineData(7, 7, 4)]
    [InlineData(8, 8, 4)]
    [InlineData(9, 8, 4)]
    [InlineData(10, 8, 5)]
    [InlineData(13, 8, 6)]
    [InlineData(15, 8, 8)]
    [InlineData(40, 8, 8)]
    public void Wave_sizes(int wave, int enemies, int boats) => Assert.Equal((enemies, boats), GameModeSurvival.WaveSize(wave));

    /// <summary>
    /// Early waves get a flat 0.8 and later ones read the curve. Wave 9 lies beyond the curve's end
    /// and keeps its last value, 2.
    /// </summary>
    [Theory]
    [InlineData(1, 0.8f)]
    [InlineData(4, 0.8f)]
    [InlineData(5, 2f)]    // (5 − 1) / 4 = 1: the curve's end
    [InlineData(9, 2f)]
    public void Damage_multipliers(int wave, float multiplier)
    {
        var settings = DataAsset.Create<SurvDamageSettings>();
        settings._damageCurve = AnimationCurve.Linear(0, 1, 1, 2);
        Assert.Equal(multiplier, settings.Evaluate(wave), 3);
        // Lowering the threshold to 2 moves wave 2 from the flat 0.8 onto the curve, so the
        // threshold wave itself already counts as a curve wave.
        settings._wavesBeforeCurve = 2;
        Assert.Equal(1.25f, settings.Evaluate(2), 3); // t = 1 / 4 on the line from 1 to 2
    }

    [Fact]
    public void Enemy_classes_are_drawn_from_the_wave_power_down_to_one()
    {
        // The list has no class of power 2, so a request for 2 steps down to "a" and a request for
        // 5 steps down to "c". Power 0, or an empty list, gives null, which callers have to
        // expect.
        var list = new List<SurvivalEnemies> { new() { EnemyPower = 1, Template = "a" }, new() { EnemyPower = 3, Template = "c" } };
        Assert.Null(GameModeSurvival.EnemyNear(list, 0));
        Assert.Equal("a", GameModeSurvival.EnemyNear(list, 1)!.Template);
        Assert.Equal("a", GameModeSurvival.EnemyNear(list, 2)!.Template);
        Assert.Equal("c", GameModeSurvival.EnemyNear(list, 5)!.Template);
        Assert.Null(GameModeSurvival.EnemyNear([], 4));
    }

    /// <summary>
    /// Death only costs the result in the survival, mission and raid kinds, and the raid has its
    /// own losing status. A dead player leaving a deathmatch still gets WIN.
    /// </summary>
    [Theory]
    [InlineData(RoundType.KR_SURVIVAL, false, MissionStatus.WIN)]
    [InlineData(RoundType.KR_SURVIVAL, true, MissionStatus.FAILED)]
    [InlineData(RoundType.KR_MISSION, true, MissionStatus.FAILED)]
    [InlineData(RoundType.HQ_RAID, true, MissionStatus.RAID_LOSE)]
    [InlineData(RoundType.HQ_RAID, false, MissionStatus.WIN)]
    [InlineData(RoundType.KR_DEATHMATCH, true, MissionStatus.WIN)]
    public void Leaving_results(RoundType type, bool dead, MissionStatus status) => Assert.Equal(status, LeaveBattleBehaviour.StatusFor(type, dead));
}

/// <summary>Survival battles on a flat test scene with the shared logic running over a fresh profile.</summary>
public class SurvivalBattleTests : CommandWorld
{
    private const float Frame = 0.02f;
    private SharedLogicCore _engine = null!;

    public SurvivalBattleTests()
    {
        // Definitions, loadout, customizer and player list are static, so they are replaced or
        // emptied here before the engine starts; otherwise a previous test's state would carry
        // over.
        DefinitionsContainer.instance = new DefinitionsContainer(Defs);
        KR_LodoutData.Forget();
        KR_Customizer.instance = new KR_Customizer();
        VehShip.AllPlayers.Clear();
        VehShip.GlobalPlayer = null;
        _engine = StartEngine();
        VehicleContent.Register();
        // The bots' guns take the camouflage factor of the player's equipped camouflage.
        KR_LodoutData.instance.shipMaterial = KR_Customizer.instance.GetItemFromClass("camo_grey");
    }

    public override void Dispose()
    {
        // The base is torn down first, while the definitions are still in place; only then are the
        // statics cleared.
        base.Dispose();
        DefinitionsContainer.instance = null;
        VehShip.AllPlayers.Clear();
    }

    /// <summary>
    /// Builds the scene and returns before any frame has run. The kind is a parameter so that a
    /// test can put the survival mode beside a battle it does not belong to.
    /// </summary>
    private (GameMode Mode, GameModeSurvival Survival, VehShip Player) Battle(RoundType kind = RoundType.KR_SURVIVAL)
    {
        // The ring is centred on the point where the player is spawned below, so bots appear
        // around the plane at its own height.
        SurvivalContent.EnemySpawnRing(new Vector3(0, 1500, 0), 600, 8);
        // The scene's patrol box over a flat ground at sea level.
        new GameObject("Scene").AddComponent<Velkars.Common.SceneBehaviour>().SceneSizes = new Vector3(1000, 200, 1000);
        // A battle area like a level's, its ceiling well above the fight at 1500 m.
        new GameObject("Area").AddComponent<OutOfMapDetectorSettings>().MaxDistance = 6000f;
        var ground = new GameObject("Ground");
        // A box 10 high centred at -5 has its top face at y = 0.
        ground.Transform.Position = new Vector3(0, -5, 0);
        ground.AddComponent<Engine.Physics.BoxCollider>().Size = new Vector3(20000, 10, 20000);
        var mode = new GameObject("GameMode").AddComponent<GameMode>();
        var survival = SurvivalContent.Setup(mode);
        mode.DefaulMode = kind;
        var player = VehicleFactory.Spawn(VehicleFactory.PlayerTemplate,
            VehicleFactory.Loadout("item_f16", 1, "cannon_m61", 1, "missile_aim9", 1, "camo_grey", 1, "flare_basic", 1),
            new Vector3(0, 1500, 0), Quaternion.Identity)!;
        // The plane has to hold still, since the tests place it by hand and expect the bots to
        // find it there.
        player._applyMovement = false;
        player.GetComponent<Player>()!._enableControl = false; // the test works the trigger
        player._vehicleSearchCollider = false; // and bots that fly into the still plane do not crash it
        return (mode, survival, player);
    }

    private int Soft => _engine.GetModule<MoneyModule>()!.Soft;

    [Fact]
    public void Two_waves_of_bots_come_and_go_as_the_player_shoots_them_down_and_each_kill_pays_once()
    {
        var (mode, survival, player) = Battle();
        var waveStarts = new List<(int Wave, float At)>();
        survival.WaveStarted += w => waveStarts.Add((w, Time.Now));
        var ticks = new List<int>();
        survival.GameStartTick += (t, _) => ticks.Add(t);
        int soft = Soft;

        // The fifth tick and the first wave both fall between 6.9 s and 7.1 s of battle, so the
        // checks sit on either side of that moment.
        Host.RunFor(6.9f, Frame);
        Assert.Equal([1, 2, 3, 4], ticks);
        Assert.Equal(0, survival.Wave);
        Host.RunFor(0.2f, Frame);
        Assert.Equal(1, survival.Wave);
        Assert.Equal([1, 2, 3, 4, 5], ticks);

        // Wave 1 is 2 enemies by the wave table. The list is copied so the same two bots can be
        // followed through patrol, target search and attack.
        var firstWave = survival.Targets.Select(t => t!.GetComponent<AircraftAritifitialInteligence>()!).ToList();
        Assert.Equal(2, firstWave.Count);
        Assert.All(firstWave, bot => Assert.Equal("Bot_Easy", bot.NAME));
        Assert.All(firstWave, bot => Assert.True(bot._vehicle!._respawnedOnce));
        Assert.Equal(2, firstWave.Select(b => b.Transform.Position).Distinct().Count()); // two free points

        // The bots patrol first, at a flying height; they find the player and go for it once the patrol leg ends.
        Host.Step(Frame);
        Assert.All(firstWave, bot => Assert.True(
            bot.CurrentAssigment is AritifitialInteligenceAssigmentMove { _destiny.Y: >= AritifitialInteligence.PatrolClearance - 0.1f }));
        // Having a target and attacking it are separate steps: after 3.2 s both bots must have
        // picked the player, but the attack may wait for the patrol leg, hence the RunUntil below.
        Host.RunFor(3.2f, Frame);
        Assert.All(firstWave, bot => Assert.Same(player.GameObject, bot.CurrentTarget?.target?.GameObject));
        Assert.True(Host.RunUntil(() => firstWave.All(bot => bot.CurrentAssigment is AritifitialInteligenceAssigmentAttackTarget), 600, Frame));

        float lastKill = ShootDownEveryBot(player, survival);
        Assert.True(Host.RunUntil(() => survival.Wave == 2, 200, Frame));
        // The next wave may come at most 2 s after the last kill; the extra 0.05 s leaves room for
        // two frames of 0.02 s.
        Assert.InRange(waveStarts[1].At - lastKill, 0f, 2.05f);
        Assert.Equal(2, survival.Targets.Count);

        ShootDownEveryBot(player, survival);
        Host.RunFor(0.1f, Frame);
        // Two waves of 2 bots make 4 kills, and at 50 each the soft money must grow by exactly
        // 200. A kill paid twice would break the sum.
        Assert.Equal(4, survival.Kills);
        Assert.Equal(soft + 4 * 50, Soft);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The player's guns shoot every bot of the wave down, one after the other: the bot is held where it is (with
    /// its health cut to 300) and the player's plane sits 150 m behind it, nose on it, trigger held. Returns the game time of the last kill.
    /// </summary>
    private float ShootDownEveryBot(VehShip player, GameModeSurvival survival)
    {
        // The copy keeps the loop independent of Targets, which can hold null entries and changes
        // as waves come and go.
        var bots = survival.Targets.Where(t => t != null).Select(t => t!.GetComponent<VehShip>()!).ToList();
        float lastKill = 0;
        foreach (var bot in bots)
        {
            int frames = 0;
            bot._applyMovement = false;
            bot._fireable!.SetHealth(300); // a few seconds of gunfire, to keep the test short
            var model = bot._ship!.DistructionModel!;
            bool smoked = false;
            // Validity is tested before the death status, because a bot's object is destroyed soon
            // after it dies.
            while (EngineObject.IsValid(bot) && !bot.Vehicle_GetDeathStatus())
            {
                // The aim is worked out again each frame from the bot's current pose, so the guns
                // stay on it even if it shifts or turns.
                var behind = bot.Transform.Position - bot.Transform.Forward * 150f;
                player.Transform.SetPositionAndRotation(behind, bot.Transform.Rotation);
                player._controlFirePrimary = true;
                Host.Step(Frame);
                // 1500 frames of 0.02 s are 30 s of gunfire; past that the test fails instead of
                // looping forever.
                Assert.True(++frames < 1500, $"the guns never brought the bot down: health {bot._fireable!.health}");
                // The bot's airframe shows the damage it has taken.
                if (!bot.Vehicle_GetDeathStatus())
                {
                    // The model's damage must mirror lost health, so a health rate of 0.25 has to
                    // show as 0.75. It is read only while the bot lives.
                    Assert.Equal(1f - bot._fireable.healthRate, model.GetDistruction(), 3);
                    // Smoke is collected over all frames, since it only has to appear at some
                    // point before the bot goes down.
                    smoked |= model.SfxList[0]!.GetDistructionSfx() != null;
                }
            }
            Assert.True(smoked, "the bot never smoked before it went down");
            player._controlFirePrimary = false;
            // Taken before the next step, so the time is that of the frame in which the bot died.
            // That one step must then remove its object.
            lastKill = Time.Now;
            Host.Step(Frame);
            Assert.False(EngineObject.IsValid(bot));
        }
        return lastKill;
    }

    [Fact]
    public void Two_kill_calls_in_one_frame_pay_the_reward_once()
    {
        var (_, survival, _) = Battle();
        var enemy = new GameObject("enemy");
        var reward = enemy.AddComponent<KillReward>();
        reward._rewards = [Shared.Records.CurrencyType.SOFT, Shared.Records.CurrencyType.EXPIRIENCE];
        // The frame lets the new component start, and the balance is read after it so that only
        // the two calls below can change it.
        Host.Step(Frame);
        int soft = Soft;
        reward.AddReward(VehicleContent.Cannons[0], enemy, "120");
        reward.AddReward(VehicleContent.Cannons[0], enemy, "120");
        Assert.Equal(1, survival.Kills);
        Assert.Equal(soft + 50, Soft);
    }

    [Fact]
    public void A_survival_mode_beside_another_battle_kind_removes_itself_and_never_spawns()
    {
        var (_, survival, _) = Battle(RoundType.KR_DEATHMATCH);
        // 9 s is well past the 7 s or so at which a first wave would come, so finding no bots
        // means none were spawned.
        Host.RunFor(9f, Frame);
        Assert.False(EngineObject.IsValid(survival));
        Assert.Empty(EngineObject.FindObjectsOfType<AritifitialInteligence>());
    }

    [Fact]
    public void Leaving_shows_the_result_restores_the_time_scale_and_returns_to_the_menu_after_3_real_seconds()
    {
        var (mode, _, _) = Battle();
        Host.Step(Frame);
        var leave = mode.GetComponent<LeaveBattleBehaviour>()!;
        var timer = new GameObject("timer").AddComponent<InGameModeTimer>();
        timer.IsActive = true;
        MissionStatus? shown = null;
        leave.ResultShown += s => shown = s;
        int ended = 0;
        // The exit is a static delegate. The test swaps in a counter and puts the old one back in
        // finally, even when an assertion fails.
        var endBattle = BattleExit.EndBattleDirectly;
        BattleExit.EndBattleDirectly = () => ended++;
        try
        {
            // A slowed clock shows that leaving sets the scale back to 1.
            Time.TimeScale = 0.25f;
            leave.LeaveGame();
            Assert.Equal(1f, Time.TimeScale);
            leave.LeaveGame(); // a second call only resets the time scale
            Host.RunFor(0.32f, Frame);
            Assert.Equal(MissionStatus.WIN, shown);
            Assert.False(timer.IsActive); // the battle's time stops counting
            Assert.NotNull(EngineObject.FindObjectOfType<Velkars.Hud.UiWinStatus>());
            // By now 3.22 s have run since the leave and the exit must not have fired; at 3.42 s
            // it must have, and only once despite the two LeaveGame calls.
            Host.RunFor(2.9f, Frame);
            Assert.Equal(0, ended);
            Host.RunFor(0.2f, Frame);
            Assert.Equal(1, ended);
            Assert.Contains(Infos, m => m.StartsWith("Analytics: Weapon_damages_done "));
        }
        finally
        {
            BattleExit.EndBattleDirectly = endBattle;
        }
    }

    [Theory]
    [InlineData(true, "FAILED")]    // shot down: the survival is over, with its result
    [InlineData(false, "")]         // the quit dialog's leave while alive: still an abandon
    public void A_death_in_survival_ends_the_match_with_its_result_and_a_quit_while_alive_abandons_it(bool dead, string result)
    {
        var (mode, _, player) = Battle();
        Host.Step(Frame);
        var leave = mode.GetComponent<LeaveBattleBehaviour>()!;
        // A stamp other than 0 means that a match is running, so it is set after a frame has
        // advanced the clock.
        Velkars.Services.AnalyticsHelpers.MatchStartTimeStamp = Time.Now;
        player.Vehicle_Death = dead;
        bool? abandonAtExit = null;
        var endBattle = BattleExit.EndBattleDirectly;
        // The battle session reports "Match_abandoned" at the exit exactly when the match is still running then.
        BattleExit.EndBattleDirectly = () => abandonAtExit = Velkars.Services.AnalyticsHelpers.MatchStartTimeStamp != 0;
        try
        {
            leave.LeaveGame();
            Host.RunFor(3.6f, Frame);
            // Death must have cleared the stamp before the exit runs, while a quit leaves it set.
            // If the exit never ran, the value stays null and matches neither case.
            Assert.Equal(!dead, abandonAtExit);
            Assert.Equal(dead, Infos.Any(m => m.StartsWith("Analytics: the match ended with its result " + result, StringComparison.Ordinal)));
            Assert.Contains(Infos, m => m.StartsWith("Analytics: Round_end", StringComparison.Ordinal));
        }
        finally
        {
            BattleExit.EndBattleDirectly = endBattle;
            Velkars.Services.AnalyticsHelpers.MatchStartTimeStamp = 0;
        }
    }
}
