/*
 * Pins down the player's complete module set and the behaviour that depends on its order. ByName
 * and ByCreation are the reference lists: one test compares a fresh engine with the names, one
 * derives the creation order again from dependency fields by reflection, and one traces scheduled
 * event handlers back to the modules that hold them. Another matches command records to methods,
 * and the last replays a command log on a second engine. Adding, renaming or removing a
 * serializable module, or changing a dependency field, can therefore require a change to these
 * lists.
 */
using System.Reflection;
using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Shared.Records.Backend;
using Velkars.Shared.Records.Commands;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Shared.Tests.SharedLogic.Modules;

namespace Velkars.Shared.Tests.SharedLogic.PlayerModules;

/// <summary>The game's whole module set: which modules exist, the order they are created in, and replay.</summary>
public class ModuleSetTests
{
    /// <summary>
    /// Sorted by name, which is the order in which the engine lists its serializable modules and in
    /// which the saved ModulesDict is keyed.
    /// </summary>
    private static readonly string[] ByName =
    [
        "AchievementModule", "ChestModule", "CurrentEquipModule", "DailyRewardModule", "HQRaidModule", "HQRaidTicketModule",
        "LeaguesModule", "MoneyModule", "PlayerIdentityModule", "PlayerPrefsModule", "PropertyModule", "RandomModule",
        "RewardModule", "RouletteEventsModule", "RouletteModule", "SettingsModuleBase", "SubscribePremiumModule",
        "UpgradesModule", "VelkarsCompositeDailyRewardsModule", "VelkarsDailyRewardsModule", "VelkarsLeaguesModule",
        "VelkarsPremiumShop",
    ];

    /// <summary>
    /// A module comes before the dependencies it pulls in. MoneyModule, PropertyModule and
    /// SubscribePremiumModule are reached through AchievementModule, so they precede ChestModule,
    /// the next name in the sorted list. Likewise RouletteModule, RouletteEventsModule and
    /// SettingsModuleBase are reached through LeaguesModule and so precede PlayerIdentityModule.
    /// </summary>
    private static readonly string[] ByCreation =
    [
        "AchievementModule", "MoneyModule", "PropertyModule", "SubscribePremiumModule", "ChestModule", "RandomModule",
        "CurrentEquipModule", "DailyRewardModule", "HQRaidModule", "HQRaidTicketModule", "LeaguesModule", "RouletteModule",
        "RouletteEventsModule", "SettingsModuleBase", "PlayerIdentityModule", "PlayerPrefsModule", "RewardModule",
        "UpgradesModule", "VelkarsCompositeDailyRewardsModule", "VelkarsDailyRewardsModule", "VelkarsLeaguesModule",
        "VelkarsPremiumShop",
    ];

    [Fact]
    public void FreshEngineHoldsTheTwentyTwoModules()
    {
        var g = new Game();
        Assert.Equal(ByName, g.Engine.SerializableModules.Select(t => t.Name));
        Assert.All(g.Engine.SerializableModules, t => Assert.NotNull(g.Engine.Container.Resolve(t)));
        // Asking for the base type must give the same instance, or callers of the two types would
        // work on different shop objects.
        Assert.Same(g.M<VelkarsPremiumShop>(), g.M<PremiumShopModule>());
        var profile = Game.Binary.Deserialize<UserProfile>(g.Engine.SerializedState);
        Assert.Equal(ByName, profile.ModulesDict!.Keys);
    }

    /// <summary>
    /// Creation walks each module's dependency fields depth first, starting in name order; the fields every
    /// module declares must give the fixed creation order (which is also the order of event delivery).
    /// </summary>
    [Fact]
    public void DeclaredDependenciesGiveTheCreationOrder()
    {
        var modules = SharedLogicUtils<Definitions>.SerializableModules;
        var created = new List<string>();
        // A top-level module is recorded before its fields are followed. That puts it ahead of its
        // dependencies and also ends the recursion when modules refer to one another. With
        // topLevel false the type itself is not recorded, but its dependencies are still walked.
        void Walk(Type type, bool topLevel)
        {
            if (topLevel)
            {
                if (created.Contains(type.Name)) return;
                created.Add(type.Name);
            }
            foreach (var field in InjectableFields(type))
            {
                // The first module in name order that fits the field's type wins, so a field
                // declared as a base class leads to the derived module. A field that no module
                // fits is skipped.
                var module = modules.FirstOrDefault(m => field.FieldType.IsAssignableFrom(m));
                if (module != null) Walk(module, true);
            }
            // The child type of a composite is the generic argument of CompositeModule, found
            // somewhere in the base chain. It is walked unrecorded because it stands for the
            // children inside the composite, not for an entry in the engine's list.
            for (var t = type; t != null; t = t.BaseType)
                if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(CompositeModule<>))
                    Walk(t.GetGenericArguments()[0], false);
        }
        foreach (var type in modules) Walk(type, true);
        Assert.Equal(ByCreation, created);
    }

    [Fact]
    public void EventsAreDeliveredInModuleCreationOrder()
    {
        var g = new Game();
        var owners = new List<(string Name, object Module)>();
        foreach (var name in ByCreation)
        {
            var module = g.Engine.Container.Resolve(g.Engine.SerializableModules.Single(t => t.Name == name))!;
            owners.Add((name, module));
            // The children hold subscriptions of their own, so they are listed as separate owners,
            // named by the composite and their key.
            if (module is VelkarsCompositeDailyRewardsModule composite)
                owners.AddRange(composite.Modules.Select(p => (name + "." + p.Key, (object)p.Value)));
        }
        var order = new List<string>();
        // An invocation list keeps the order in which handlers are called. Each target is an
        // action object, and its owner is the module with a field that holds that same object.
        foreach (var target in g.Engine.OnExecuteScheduled!.GetInvocationList().Select(d => d.Target))
        {
            var owner = owners.First(o => HoldsAction(o.Module, target!)).Name;
            // Neighbouring handlers of one module collapse into one entry. A module that turns up
            // again later is entered twice, which makes the comparison fail.
            if (order.Count == 0 || order[^1] != owner) order.Add(owner);
        }
        // Built from the modules that were found, so one without a handler does not count as an
        // error. For that reason the last two asserts name modules that must be present.
        var expected = ByCreation.Where(order.Contains).ToList();
        var dailyAt = expected.IndexOf("VelkarsDailyRewardsModule");
        // The children's names are not in ByCreation, so the filter above cannot yield them. They
        // belong just before VelkarsDailyRewardsModule, the module created after the composite.
        expected.InsertRange(dailyAt, ["VelkarsCompositeDailyRewardsModule.DailyRewards", "VelkarsCompositeDailyRewardsModule.DailyRewardsPremium"]);
        Assert.Equal(expected, order);
        Assert.Contains("RouletteModule", order);
        Assert.Contains("DailyRewardModule", order);
    }

    /// <summary>Every command record reaches a non-public command method of its module, with its fields as arguments.</summary>
    [Fact]
    public void EveryCommandHasItsMethodWithTheRecordsArguments()
    {
        var records = SharedLogicUtils<Definitions>.CommandCodeToType;
        // Decimal results would fall to the last arm of the switch below, which accepts only
        // reference types, so they are kept out here.
        foreach (var command in SharedLogicCommands.All.Where(c => c.Result != CommandResultKind.Decimal))
        {
            var module = SharedLogicUtils<Definitions>.AllModules[command.Module];
            // Each level is searched separately because reflection on a derived type does not
            // return the private methods of its bases. SingleOrDefault throws on a second match,
            // so the command method must be unique in the hierarchy.
            var method = Hierarchy(module)
                .SelectMany(t => t.GetMethods(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                .SingleOrDefault(m => m.Name == command.Method && m.IsDefined(typeof(SharedCommandAttribute)));
            Assert.True(method != null, command.Record);
            var fields = records[command.Id].GetProperties().Select(p => p.Name);
            // Compares order as well as names, so a field and its parameter must sit at the same
            // position.
            Assert.Equal(fields, method.GetParameters().Select(p => p.Name!));
            var expected = command.Result switch
            {
                CommandResultKind.None => method.ReturnType == typeof(void),
                CommandResultKind.Bool => method.ReturnType == typeof(bool),
                CommandResultKind.Int => method.ReturnType == typeof(int),
                CommandResultKind.NullableInt => method.ReturnType == typeof(int?),
                _ => !method.ReturnType.IsValueType,
            };
            Assert.True(expected, command.Record + " returns " + method.ReturnType.Name);
        }
    }

    private static IEnumerable<Type> Hierarchy(Type type)
    {
        for (var t = type; t != null; t = t.BaseType) yield return t;
    }

    /// <summary>The commands of these modules replayed on a fresh engine reach the same bytes and hash.</summary>
    [Fact]
    public void ReplayOfTheirCommandsReachesTheSameState()
    {
        // The results of the commands are not checked, so a refused one is acceptable. What counts
        // is that both engines end alike.
        var g = new Game();
        g.Run(new PlayerPrefsModule_SetInt { key = "sessions_count", intValue = 1 });
        g.Run(new VelkarsCompositeDailyRewardsModule_ClaimRewards { moduleType = VelkarsCompositeDailyRewardsModule.Normal });
        g.Run(new RouletteModule_AddKeys { amount = 50, source = "test", itemId = "x" });
        g.Run(new RouletteEventsModule_StartSeason());
        foreach (var box in g.Defs.PirateBoxChestDefs)
        {
            g.Run(new RouletteModule_OpenBox { boxId = box.Id, free = false });
            g.Run(new RouletteModule_OpenBox { boxId = box.Id, free = true });
        }
        g.Run(new HQRaidModule_SaveShortState { hp = 100 });
        g.Run(new HQRaidModule_OnStabDestroyed());
        g.Run(new HQRaidTicketModule_UseTicket());
        g.Run(new HQRaidTicketModule_BuyTicket());
        g.Run(new HQRaidModule_GiveReward());
        // Each info is built from the reward row itself, with the level of the league it names and
        // its own Top as the place, so the claims cover the whole reward table.
        foreach (var reward in g.Defs.LeagueRewardDefs)
        {
            var league = g.Defs.LeagueDefs.First(l => l.Id == reward.LeagueId);
            var info = new SeasonEndInfo { Season = g.Engine.CommandSerialNumber, LeagueLevel = league.Level, DivisionPlace = reward.Top, LeagueChange = 1 };
            g.Run(new VelkarsLeaguesModule_ClaimChest { seasonEndInfo = info });
            g.Run(new LeaguesModule_ClaimRewards { seasonEndInfo = info });
        }
        // More than a full day, so the refresh and the second claim fall on a later day than the
        // first claim.
        g.Now = g.Now.AddHours(25);
        g.Run(new VelkarsCompositeDailyRewardsModule_Refresh { moduleType = VelkarsCompositeDailyRewardsModule.Normal });
        g.Run(new VelkarsCompositeDailyRewardsModule_ClaimRewards { moduleType = VelkarsCompositeDailyRewardsModule.Normal });

        // The clock of the second game is not moved, so times stored after the 25-hour step match
        // only if the replay takes them from the log.
        var replay = new Game();
        replay.Engine.ApplyCommands(g.Log);
        Assert.Equal(g.Engine.SerializedState, replay.Engine.SerializedState);
        Assert.Equal(g.Engine.GetStateControlHash(), replay.Engine.GetStateControlHash());
        // Guards against an empty success: if the commands had changed nothing, two untouched
        // engines would agree as well.
        Assert.NotEqual(new Game().Engine.GetStateControlHash(), replay.Engine.GetStateControlHash());
    }

    /// <summary>
    /// Compares by reference, so similar actions of different modules stay apart. It climbs the
    /// base types because private fields declared in a base are not returned for the derived type.
    /// </summary>
    private static bool HoldsAction(object module, object action)
    {
        for (var t = module.GetType(); t != null; t = t.BaseType)
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (ReferenceEquals(field.GetValue(module), action)) return true;
        return false;
    }

    // The fields build-up fills, as the container finds them: own non-public ones, then inherited protected ones.
    private static IEnumerable<FieldInfo> InjectableFields(Type type)
    {
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var visible = new List<FieldInfo>(type.GetFields(declared));
        // Private and internal fields of a base are left out; protected internal ones pass.
        for (var b = type.BaseType; b != null; b = b.BaseType)
            visible.AddRange(b.GetFields(declared).Where(f => !f.IsPrivate && !f.IsAssembly));
        return visible.Where(f => f.IsDefined(typeof(DependencyAttribute), true));
    }
}
