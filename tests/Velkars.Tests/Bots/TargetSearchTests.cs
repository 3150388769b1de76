/*
 * Checks how a bot fills its target list and picks its current target. The tests place a game
 * mode, a bot at the origin and some candidate objects in a simulated world, then step frames by
 * hand. A search adds accepted candidates to the bot's list one per frame, and the choice among
 * them falls when the search period of about 3 s ends. RecordingBot keeps the changes of choice
 * and the number of finished searches, so the tests can tell a repeated choice from a new one.
 */
using System.Numerics;
using Velkars.Battle;
using Velkars.Bots;
using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.Tests.Vehicles;
using Velkars.Vehicles;

namespace Velkars.Tests.Bots;

public class TargetSearchTests : VehicleWorld
{
    private GameMode _mode = null!;

    private RecordingBot Bot(Vector3? at = null)
    {
        // One game mode serves the whole test: a second call to Bot reuses it, and it exists
        // before the bot does.
        _mode ??= new GameObject("GameMode").AddComponent<GameMode>();
        var go = new GameObject("bot");
        go.Transform.Position = at ?? Vector3.Zero;
        var bot = go.AddComponent<RecordingBot>();
        // With no behaviour to carry out the bot stays out of the way, so the list and the choice
        // come from the search alone.
        bot._behaviour = AritifitialInteligenceBehaviour.NOTHING_TO_DO;
        bot._team = 1;
        // The bot is itself a Targetable and so stands among the candidates. The searches must
        // leave it out of its own list.
        go.AddComponent<Targetable>();
        return bot;
    }

    public enum Candidate { Pilot, PlainObject, OtherBot, Turret, SwitchedOffVehicle }

    private static Targetable Make(Candidate kind, Vector3 at)
    {
        var go = new GameObject(kind.ToString());
        go.Transform.Position = at;
        switch (kind)
        {
            case Candidate.Pilot:
                go.AddComponent<NetworkView>();
                go.AddComponent<Player>();
                break;
            case Candidate.OtherBot:
                // Team 0 differs from the searching bot's team 1, yet the expected result is a
                // refusal: a different team number alone doesn't make another bot an enemy.
                go.AddComponent<AritifitialInteligence>()._team = 0;
                break;
            case Candidate.Turret:
                go.AddComponent<TurretAritifitialInteligence>();
                break;
            case Candidate.SwitchedOffVehicle:
                go.AddComponent<VehShip>()._enableControl = false;
                break;
        }
        // Added last, so the components that make the object a pilot, bot, turret or vehicle are
        // already there when it becomes targetable.
        return go.AddComponent<Targetable>();
    }

    /// <summary>Outside a room a pilot's team is undefined, so it is every bot's enemy.</summary>
    [Theory]
    [InlineData(Candidate.Pilot, 1, true)]
    [InlineData(Candidate.Pilot, 0, true)]
    [InlineData(Candidate.PlainObject, 1, true)]
    [InlineData(Candidate.OtherBot, 1, false)]
    [InlineData(Candidate.Turret, 1, false)]
    [InlineData(Candidate.SwitchedOffVehicle, 1, false)]
    public void A_search_takes_only_enemies(Candidate kind, int botTeam, bool taken)
    {
        var bot = Bot();
        bot._team = botTeam;
        var candidate = Make(kind, new Vector3(0, 0, 300));
        // Just over one 3 s search period, since no target is chosen before the first search ends.
        Host.RunFor(3.1f);
        // When nothing was chosen the left side is null, which doesn't equal the live candidate,
        // so a refused candidate gives false here.
        Assert.Equal(taken, bot.CurrentTarget?.target == candidate);
        Assert.DoesNotContain(bot.GetTargetList(), r => r.target!.GameObject == bot.GameObject);
    }

    [Fact]
    public void Searches_run_every_3_s_accept_one_target_per_frame_and_the_nearest_is_chosen()
    {
        var bot = Bot();
        var far = Make(Candidate.PlainObject, new Vector3(0, 0, 900));
        var near = Make(Candidate.PlainObject, new Vector3(0, 0, 300));
        var tie = Make(Candidate.PlainObject, new Vector3(0, 0, -300));
        Host.Step();
        Assert.Single(bot.GetTargetList()); // the first search took one candidate in the first frame
        Host.Step();
        Assert.Equal(2, bot.GetTargetList().Count);
        Host.Step();
        Assert.Equal(3, bot.GetTargetList().Count);
        // The list is already full after three frames, but filling it doesn't choose a target.
        // That waits for the end of the period.
        Assert.Null(bot.CurrentTarget);
        Assert.Empty(bot.TargetChanges);

        // Three single frames plus 2.9 s come to about 2.96 s, just short of the period. The next
        // 0.1 s crosses it.
        Host.RunFor(2.9f);
        Assert.Empty(bot.TargetChanges);
        Host.RunFor(0.1f);
        Assert.Single(bot.TargetChanges);
        Assert.Equal(1, bot.SearchesCompleted);
        // Two targets at the same distance: the later one in the list wins.
        Assert.Same(tie, bot.CurrentTarget!.target);

        // Every search makes new records, so the choice changes every 3 s although the nearest stays.
        Host.RunFor(3f);
        Assert.Equal(2, bot.TargetChanges.Count);
        Assert.Same(tie, bot.CurrentTarget!.target);
        _ = far; _ = near;
    }

    [Fact]
    public void After_the_last_enemy_is_gone_the_choice_is_none_once()
    {
        var bot = Bot();
        var enemy = Make(Candidate.PlainObject, new Vector3(0, 0, 300));
        Host.RunFor(3.1f);
        Assert.NotNull(bot.CurrentTarget);
        EngineObject.Destroy(enemy.GameObject);
        // Long enough for two more searches to end. The first turns the choice to none, and the
        // second finds nothing again and must not record another change.
        Host.RunFor(6f);
        Assert.Equal(2, bot.TargetChanges.Count);
        Assert.Null(bot.TargetChanges[1]);
    }

    [Fact]
    public void Without_full_search_the_list_never_changes()
    {
        var bot = Bot();
        bot._searchTargetsMode = AritifitialInteligenceSearchTargetsMode.NOTHING;
        Make(Candidate.PlainObject, new Vector3(0, 0, 300));
        Host.RunFor(3.1f);
        Assert.Empty(bot.GetTargetList());
        Assert.Null(bot.CurrentTarget);
    }

    [Fact]
    public void A_search_that_overruns_is_stopped_before_the_next_one_so_only_one_search_fills_the_list()
    {
        var bot = Bot();
        // 200 enemies at one per frame take 4 s of 20 ms frames: longer than the 3 s between searches.
        var enemies = Enumerable.Range(0, 200).Select(i => Make(Candidate.PlainObject, new Vector3(i, 0, 300))).ToList();
        Host.RunFor(2.9f);
        // 2.9 s of 20 ms frames is about 145 frames at one target each. The range leaves a few
        // frames of slack for start-up and rounding.
        Assert.InRange(bot.GetTargetList().Count, 140, 150);
        // 250 frames are 5 s, so the loop passes the restarts near 3 s and 6 s. A leftover search
        // would add its later enemies among the first ones and break the order checked below.
        for (int frame = 0; frame < 250; frame++)
        {
            Host.Step();
            // Only the latest search fills the list: it holds the first enemies in order, nothing else.
            var listed = bot.GetTargetList().Select(r => r.target).ToList();
            Assert.Equal(enemies.Take(listed.Count), listed);
        }
        // The game mode also holds the bot's own Targetable, hence the one taken off: 201
        // registered against 200 enemies.
        Assert.Equal(enemies.Count, _mode.Targets.Count - 1);
    }
}
