/*
 * Checks that spawning the local player's plane sends exactly one battle start event, named after
 * the plane and carrying the player level, and that a bot sends none. Both tests listen on a
 * static event and remove their handler afterwards.
 */
using Velkars.Battle;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Services;

namespace Velkars.Tests.Vehicles;

public class BattleStartTests : VehicleWorld
{
    [Theory]
    [InlineData("item_f16", 0)]
    [InlineData("item_mig29", 7)]
    public void The_local_pilot_reports_the_battle_start_with_its_aircraft_and_the_player_level(string plane, int level)
    {
        var events = new List<(string, float)>();
        void Record(string name, float value) => events.Add((name, value));
        GameStatistics.OnDesignEvent += Record;
        // Without a reader the reported level must fall back to 0.
        Utilities.PlayerLevelReader = level == 0 ? null : () => level;
        try
        {
            new GameObject("mode").AddComponent<GameMode>();
            SpawnPlayer(DefaultLoadout(plane));
            Host.Step(0.02f);
            Assert.Equal([("Gameplay:BattleStart:" + plane, (float)level)], events);
        }
        finally
        {
            // Handler and reader are static, so leaving either behind would affect later tests.
            GameStatistics.OnDesignEvent -= Record;
            Utilities.PlayerLevelReader = null;
        }
    }

    [Fact]
    public void A_bot_sends_no_battle_start()
    {
        var events = new List<string>();
        void Record(string name, float _) => events.Add(name);
        GameStatistics.OnDesignEvent += Record;
        try
        {
            // Spawned directly from the bot template, without a local player, so any event
            // recorded would be the bot's.
            Velkars.Vehicles.VehicleFactory.Spawn(Velkars.Vehicles.VehicleFactory.BotTemplate, DefaultLoadout(), new System.Numerics.Vector3(0, 100, 0), System.Numerics.Quaternion.Identity);
            Host.Step(0.02f);
            Assert.Empty(events);
        }
        finally
        {
            GameStatistics.OnDesignEvent -= Record;
        }
    }
}
