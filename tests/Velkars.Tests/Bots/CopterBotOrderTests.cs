/*
 * Spawns a full helicopter bot inside a grid and checks its wiring, weapons and handling of
 * orders. Each test gets its bot from one helper, which builds a free grid, spawns the vehicle,
 * turns the bot's own behaviour off and steps one frame. The tests then give orders directly and
 * read the assignment list or the input component that requests paths. GridBase is reached
 * statically, so it is forgotten before and after each test.
 */
using System.Numerics;
using Velkars.Battle;
using Velkars.Bots;
using Velkars.Bots.Pathfinding;
using Velkars.Content;
using Velkars.Engine.Core;
using Velkars.Tests.Vehicles.Helicopter;
using Velkars.Vehicles;
using Velkars.Weapons.Targeting;

namespace Velkars.Tests.Bots;

public class CopterBotOrderTests : CopterWorld
{
    public CopterBotOrderTests() => GridBase.Forget();

    public override void Dispose()
    {
        base.Dispose();
        GridBase.Forget();
    }

    /// <summary>
    /// The grid has 20 x 4 x 20 cells of 20 units around the spawn point, so the goals used here
    /// lie inside it. Behaviour and target search are set to nothing before the step, so the bot's
    /// first frame already runs without them.
    /// </summary>
    private CopterArtificialInteligence Bot()
    {
        var grid = new GameObject("grid").AddComponent<GridBase>();
        grid.maxX = grid.maxZ = 20;
        grid.maxY = 4;
        grid.scale = new Vector3(20, 20, 20);
        grid.Transform.Position = new Vector3(0, 60, 0);
        grid.BuildCells((_, _, _) => true);
        var vehicle = VehicleFactory.Spawn(CopterContent.BotTemplate, CopterLoadout("item_ah64"), new Vector3(0, 60, 0), Quaternion.Identity)!;
        var bot = vehicle.GetComponent<CopterArtificialInteligence>()!;
        bot._behaviour = AritifitialInteligenceBehaviour.NOTHING_TO_DO;
        bot._searchTargetsMode = AritifitialInteligenceSearchTargetsMode.NOTHING;
        Host.Step();
        return bot;
    }

    [Fact]
    public void The_bot_wears_its_helicopter_and_flies_it_with_the_bots_input()
    {
        var bot = Bot();
        Assert.NotNull(bot._vehicle);
        Assert.Same(bot.GetComponent<HelicopterInputAI>(), bot._helicopterInputAi);
        Assert.Same(bot._helicopterInputAi, bot.GetComponent<HelicopterControllerNew>()!._helicopterInput);
        Assert.Null(bot.GetComponent<Player>());
        Assert.Equal(LayerMask.NameToLayer(CopterArtificialInteligence.BotLayer), bot.GameObject.Layer);
    }

    [Fact]
    public void The_bot_carries_the_helicopter_editions_default_cannon_and_missile()
    {
        var bot = Bot();
        var defaults = Velkars.Shared.SharedLogic.Design.BuiltInDefinitions.LoadCopter().DefaultStateEquipments;
        var guns = bot.GetComponentsInChildren<Velkars.Weapons.VehWeapon>().Select(w => w.GameObject.Name).ToList();
        Assert.Contains(defaults.Single(e => e.Id == "Cannon").ItemId, guns);
        Assert.Contains(defaults.Single(e => e.Id == "Missle").ItemId, guns);
        Assert.DoesNotContain(VehicleContent.Cannons[0], guns);
    }

    [Fact]
    public void A_goal_is_handed_on_once_per_destination_and_offset_not_every_frame()
    {
        var bot = Bot();
        var input = bot._helicopterInputAi!;
        // A period this long keeps the bot from picking a new random offset during the test, so
        // the offset changes only where the test sets it.
        bot._randomPositionUpdatePeriod = 1000f;
        bot.Order_MoveToPoint(new Vector3(150, 60, 150), true);
        for (int i = 0; i < 10; i++)
            Host.Step();
        Assert.Equal(1, input.PathRequests);
        Assert.Equal(new Vector3(150, 60, 150), input.TargetPosition);

        bot._randomOffset = new Vector3(1, 0, 0);
        for (int i = 0; i < 10; i++)
            Host.Step();
        Assert.Equal(2, input.PathRequests);
        // An offset of 1 on X must move the goal by more than 19 units, so the offset is scaled up
        // and is not itself a distance.
        Assert.True(input.TargetPosition.X > 150f + 19f);
    }

    [Fact]
    public void An_attack_that_ends_without_targets_turns_into_a_patrol_move()
    {
        var bot = Bot();
        var go = new GameObject("target");
        go.Transform.Position = new Vector3(100, 60, 0);
        var target = new VehicelTargetibles(null, go.AddComponent<Targetable>(), 1f);
        bot.Order_AttackTarget(target, true);
        var attack = Assert.IsType<AritifitialInteligenceAssigmentAttackTarget>(Assert.Single(bot._assigmentsList));
        // With the list empty, completing the attack finds nothing else to attack. The single
        // entry left must be the move, so the finished attack has to be gone too.
        bot._targetiblesList.Clear();
        bot.OnAssigmentCompleted(attack);
        Assert.IsType<AritifitialInteligenceAssigmentMove>(Assert.Single(bot._assigmentsList));
    }
}
