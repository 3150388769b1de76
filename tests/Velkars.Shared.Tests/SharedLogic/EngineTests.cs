/*
 * Pins how the shared logic engine builds its modules and how it runs commands on them. The
 * construction tests hand a profile and a FixtureDefs to a FixtureEngine and inspect what exists
 * straight afterwards: module order, default or stored states, injected references and the player
 * id. The command tests continue from such an engine: Next wraps a command record in a Command
 * with a serial number, Run or Process dispatches it, and the assertions read the result, serial
 * number, timestamp, module state and log. Serial numbers tie it together, because they decide
 * whether a command is applied, skipped or refused.
 */
using System.Reflection;
using Velkars.Shared.App;
using Velkars.Shared.Records;
using Velkars.Shared.Records.Backend;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Shared.SharedLogic.Maths;

namespace Velkars.Shared.Tests.SharedLogic;

public class EngineConstructionTests
{
    /// <summary>
    /// ShopModule is absent from the expected list because GameShopModule derives from it and takes
    /// its place. The sequences are compared element by element, so both the membership and the
    /// name order are pinned.
    /// </summary>
    [Fact]
    public void ModuleSetIsNameOrderedWithoutReplacedBaseTypes()
    {
        var engine = new FixtureEngine(FixtureEngine.NewProfile(), new FixtureDefs());
        Assert.Equal(new[] { "AlphaModule", "BetaModule", "FaultyModule", "GameShopModule", "RandomModule", "TracksModule", "UpgradesModule" },
            engine.SerializableModules.Select(t => t.Name));
    }

    [Fact]
    public void EmptyProfileDefaultsEveryModuleRandomFirstAfterDepthFirstCreation()
    {
        var defs = new FixtureDefs();
        var engine = new FixtureEngine(FixtureEngine.NewProfile(), defs);
        // The journal is compared whole, so both modules must be created before either gets its
        // default state, and a module created or defaulted twice would add an entry and fail here.
        Assert.Equal(new[] { "created Alpha", "created Beta", "default Alpha", "default Beta" }, defs.Journal);
        // The random module's default state exists before the others (its seed comes from the player id).
        Assert.Equal(RandomModule.SeedFromPlayerId(FixtureEngine.PlayerGuid), engine.GetModule<RandomModule>()!.State.RandomSeed);
        Assert.All(engine.SerializableModules, t => Assert.NotNull(((ISharedLogicModule)engine.Container.Resolve(t)!).RawState));
    }

    [Fact]
    public void StoredStatesLoadAndUnknownEntriesStayInPlace()
    {
        var profile = FixtureEngine.NewProfile();
        // No module has the name "Obsolete", so its bytes can be arbitrary: they must be carried
        // along without being deserialised.
        profile.ModulesDict!["Obsolete"] = [1, 2, 3];
        profile.ModulesDict["BetaModule"] = FixtureJson.Instance.Serialize(new CounterState { Value = 41 });
        var defs = new FixtureDefs();
        var engine = new FixtureEngine(profile, defs);

        Assert.Equal(41, engine.GetModule<BetaModule>()!.State.Value);
        // Beta found a stored state, so no default is made for it; Alpha had no entry and still
        // gets one.
        Assert.DoesNotContain("default Beta", defs.Journal);
        Assert.Contains("default Alpha", defs.Journal);

        // Read only for its effect on the profile, as the value is discarded: the check below
        // expects the map to hold every module, including those that had no entry at the start.
        _ = engine.SerializedState;
        // Entries that were already in the map keep their places, here Obsolete and then
        // BetaModule, and the missing modules follow in name order. Sorting the whole map would
        // change the serialised bytes of existing profiles.
        Assert.Equal(new[] { "Obsolete", "BetaModule", "AlphaModule", "FaultyModule", "GameShopModule", "RandomModule", "TracksModule", "UpgradesModule" },
            profile.ModulesDict.Keys);
        Assert.Equal(new byte[] { 1, 2, 3 }, profile.ModulesDict["Obsolete"]);
    }

    /// <summary>
    /// Alpha and Beta refer to each other, so an instance must be available to its partner before
    /// its own construction is complete. Reference equality is what matters here: a second instance
    /// made to break the cycle would hold a separate state and fail these checks.
    /// </summary>
    [Fact]
    public void ModulesDependingOnEachOtherAreCreatedOnceAndHoldEachOther()
    {
        var engine = new FixtureEngine(FixtureEngine.NewProfile(), new FixtureDefs());
        var alpha = engine.GetModule<AlphaModule>()!;
        var beta = engine.GetModule<BetaModule>()!;
        Assert.Same(beta, alpha.Beta);
        Assert.Same(alpha, beta.Alpha);
    }

    /// <summary>
    /// A failure in the constructor must not cost the module its place: its members are still
    /// filled in, and a repeated lookup returns the instance already kept instead of trying to
    /// create another.
    /// </summary>
    [Fact]
    public void ModuleWhoseConstructorFailsIsStillCreatedKeptAndBuiltUp()
    {
        var engine = new FixtureEngine(FixtureEngine.NewProfile(), new FixtureDefs());
        var faulty = engine.GetModule<FaultyModule>()!;
        Assert.NotNull(faulty.OnSomething);
        Assert.Same(engine.GetModule<BetaModule>(), faulty.Beta);
        Assert.Same(faulty, engine.GetModule<FaultyModule>());
    }

    [Fact]
    public void DefinitionsFieldsAreReachableByTypeAndByPageName()
    {
        var defs = new FixtureDefs();
        var engine = new FixtureEngine(FixtureEngine.NewProfile(), defs);
        var alpha = engine.GetModule<AlphaModule>()!;
        // Two fields of one type: the later wins the nameless key; the page name selects either.
        Assert.Same(defs.OtherRows, alpha.Rows);
        Assert.Same(defs.OtherRows, alpha.OtherRows);
        Assert.Same(defs.Rows, engine.Container.Resolve<List<FixtureRow>>("Rows"));
        // GetModule is not limited to modules. It answers for whatever type is registered, here a
        // definitions field found by its type List<string>.
        Assert.Same(defs.Journal, engine.GetModule<List<string>>());
        Assert.Null(engine.GetModule<FixtureDefs>()); // the fields are registered, not the definitions object
        Assert.Same(engine, engine.GetModule<ISharedLogic>());
        Assert.Same(engine, engine.GetModule<IScheduledActionCaller>());
    }

    [Fact]
    public void BaseModuleResolvesToTheDerivedModuleThatReplacesIt()
    {
        var engine = new FixtureEngine(FixtureEngine.NewProfile(), new FixtureDefs());
        // Code that asks for the base type must get the very same object, otherwise the shop would
        // have two states that drift apart.
        Assert.Same(engine.GetModule<GameShopModule>(), engine.GetModule<ShopModule>());
        // Under a base type shared by several modules the last registered (in name order) answers.
        Assert.IsType<UpgradesModule>(engine.GetModule<SharedLogicModule<CounterState>>());
    }

    /// <summary>
    /// Changes both a plain value and a list inside the returned state. A shallow copy would pass
    /// the Value check but share the Notes list, so the second change is the one that proves the
    /// copy is deep.
    /// </summary>
    [Fact]
    public void RawStateIsACopy()
    {
        var engine = new FixtureEngine(FixtureEngine.NewProfile(), new FixtureDefs());
        var alpha = engine.GetModule<AlphaModule>()!;
        var copy = (CounterState)alpha.RawState!;
        copy.Value = 99;
        copy.Notes.Add("x");
        Assert.Equal(0, alpha.State.Value);
        Assert.Empty(alpha.State.Notes);
    }

    /// <summary>
    /// The factory is created by reflection and used through DefaultStateFactory, so a factory
    /// added here must derive from it and have a parameterless constructor. The two cases differ
    /// only in the version they stamp, 0 or 5.
    /// </summary>
    [Theory]
    [InlineData(typeof(DefaultStateFactory), 0)]
    [InlineData(typeof(VelkarsDefaultStateFactory), 5)]
    public void NewProfileHasTheFactoryVersionAndNothingElse(Type factoryType, int version)
    {
        var factory = (DefaultStateFactory)Activator.CreateInstance(factoryType)!;
        var profile = factory.MakeDefaultState(FixtureEngine.PlayerGuid);
        Assert.Equal(version, profile.Version);
        Assert.Equal(0, profile.CommandSerialNumber);
        Assert.Empty(profile.ModulesDict!);
        Assert.Equal(FixtureEngine.PlayerGuid.ToByteArray(), profile.UserId);
    }

    [Fact]
    public void PlayerIdUsesTheMixedEndianGuidBytes()
    {
        var engine = new FixtureEngine(FixtureEngine.NewProfile(), new FixtureDefs());
        // Guid.ToByteArray stores the first three groups with their bytes reversed and the last
        // eight bytes in text order, so the group 00112233 becomes 33 22 11 00 while 8899 stays 88
        // 99. Stored profiles depend on this layout.
        Assert.Equal(new byte[] { 0x33, 0x22, 0x11, 0x00, 0x55, 0x44, 0x77, 0x66, 0x88, 0x99, 0xAA, 0xBB, 0xCC, 0xDD, 0xEE, 0xFF },
            FixtureEngine.NewProfile().UserId);
        Assert.Equal(FixtureEngine.PlayerGuid, engine.PlayerId);

        var profile = FixtureEngine.NewProfile();
        var other = new FixtureEngine(profile, new FixtureDefs());
        // The setter writes through to the profile object the engine was given, which is why the
        // check reads profile.UserId and not the engine.
        other.PlayerId = new Guid("ffeeddcc-bbaa-9988-7766-554433221100");
        Assert.Equal(new Guid("ffeeddcc-bbaa-9988-7766-554433221100").ToByteArray(), profile.UserId);
        // A Guid needs exactly 16 bytes. Storing three is accepted, and the error appears only
        // when PlayerId is read.
        profile.UserId = [1, 2, 3];
        Assert.ThrowsAny<ArgumentException>(() => other.PlayerId);
    }
}

public class EngineCommandTests
{
    /// <summary>
    /// A new engine starts at serial 0, and Next without an explicit serial numbers its command one
    /// above the current state, so the first command carries serial 1.
    /// </summary>
    private static FixtureEngine NewEngine() => new(FixtureEngine.NewProfile(), new FixtureDefs());

    [Fact]
    public void CommandRunsTheModuleMethodWithRecordFieldsAndSetsSerialAndTime()
    {
        // The record's name selects the target, AlphaModule and its method Add, and its fields
        // supply the arguments. The timestamp is taken as DateTime ticks, so 1234 becomes new
        // DateTime(1234).
        var engine = NewEngine();
        var result = engine.Run<int>(engine.Next(new AlphaModule_Add { amount = 3, note = "n" }, timestamp: 1234));
        Assert.Equal(3, result);
        Assert.Equal(1, engine.CommandSerialNumber);
        Assert.Equal(new DateTime(1234), engine.CommandTimestamp);
        Assert.Equal(new[] { "n" }, engine.GetModule<AlphaModule>()!.State.Notes);
    }

    [Fact]
    public void CommandAlreadyInTheStateIsSkippedWithTheDefaultResult()
    {
        var engine = NewEngine();
        engine.Run<int>(engine.Next(new AlphaModule_Add { amount = 3 }));
        var before = engine.SerializedState;
        // Serial 1 is already in the state, so the method is not run and the caller gets
        // default(T): 0 for int, null for int?. A caller cannot tell this 0 from a real result of
        // 0.
        Assert.Equal(0, engine.Process<int>(engine.Next(new AlphaModule_Add { amount = 5 }, serial: 1)));
        Assert.Null(engine.Process<int?>(engine.Next(new AlphaModule_Maybe { give = true }, serial: 1)));
        Assert.Equal(before, engine.SerializedState);
    }

    /// <summary>
    /// At serial 0 the only acceptable next command is 1, so 2 means that one is missing. The check
    /// comes before the serial or a module is touched, which leaves the engine ready to accept
    /// command 1.
    /// </summary>
    [Fact]
    public void GapInSerialNumbersIsLostCommandsAndChangesNothing()
    {
        var engine = NewEngine();
        var e = Assert.Throws<SharedLogicException>(() => engine.Process<int>(engine.Next(new AlphaModule_Add { amount = 3 }, serial: 2)));
        Assert.Equal(SharedLogicExceptionType.LOST_COMMANDS, e.ExceptionType);
        Assert.Equal("Some commands were lost. State command serial number: 0 current command serial number: 2 command type: AlphaModule_Add", e.Message);
        Assert.Equal(0, engine.CommandSerialNumber);
        Assert.Equal(0, engine.GetModule<AlphaModule>()!.State.Value);
    }

    /// <summary>
    /// There is no rollback. The serial moves to 1 before the method runs, and the method sets
    /// Value to -1 before it throws, so both remain. Sending the same serial again would therefore
    /// be skipped as already known. The method is called by reflection, hence the
    /// TargetInvocationException around the real error.
    /// </summary>
    [Fact]
    public void FailingMethodLeavesSerialAdvancedAndItsChangesStanding()
    {
        var engine = NewEngine();
        var e = Assert.Throws<TargetInvocationException>(() => engine.Process<object>(engine.Next(new AlphaModule_Fail { message = "boom" })));
        Assert.IsType<InvalidOperationException>(e.InnerException);
        Assert.Equal("boom", e.InnerException!.Message);
        Assert.Equal(1, engine.CommandSerialNumber);
        Assert.Equal(-1, engine.GetModule<AlphaModule>()!.State.Value);
    }

    [Fact]
    public void ResponseExceptionPassesUnwrappedWithOneErrorLine()
    {
        var engine = NewEngine();
        // Opened after the engine is built, so that log lines from construction cannot count
        // towards the single expected entry.
        using var log = new SharedLogCapture();
        // ResponseException is the exception to the wrapping of method errors: callers can catch
        // it directly and read its ResponseCode. The log entry carries it as an object with an
        // empty message, so the details are found only in the exception.
        var e = Assert.Throws<ResponseException>(() => engine.Process<object>(engine.Next(new AlphaModule_Refuse { message = "no" })));
        Assert.Equal(ResponseCode.SERVER_EXCEPTION, e.ResponseCode);
        var line = Assert.Single(log.Entries);
        Assert.Equal((SharedLogLevel.Error, "ISharedLogic", ""), (line.Level, line.Source, line.Message));
        Assert.Same(e, line.Exception);
        Assert.Equal("ISharedLogic", SharedLogicUtils<FixtureDefs>.Logger.Name);
        // Other failures are not logged by the dispatch.
        log.Clear();
        Assert.Throws<TargetInvocationException>(() => engine.Process<object>(engine.Next(new AlphaModule_Fail())));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void ResultKindsComeBackAsAsked()
    {
        var engine = NewEngine();
        // A method without a result yields null, which is fine for object. The later results build
        // on the Value of 4 left by Add: it exceeds the limit 3, and Maybe returns it or null.
        Assert.Null(engine.Run<object>(engine.Next(new AlphaModule_Nothing())));
        Assert.Equal(4, engine.Run<int>(engine.Next(new AlphaModule_Add { amount = 4 })));
        Assert.True(engine.Run<bool>(engine.Next(new AlphaModule_IsBig { limit = 3 })));
        Assert.Equal(4, engine.Run<int?>(engine.Next(new AlphaModule_Maybe { give = true })));
        Assert.Null(engine.Run<int?>(engine.Next(new AlphaModule_Maybe { give = false })));
        // A method without result asked for a bool fails after it ran; the serial stays advanced.
        Assert.Throws<InvalidCastException>(() => engine.Process<bool>(engine.Next(new AlphaModule_Nothing())));
        // Five successful commands plus the last one, whose failure comes only when its missing
        // result is converted to bool.
        Assert.Equal(6, engine.CommandSerialNumber);
    }

    public static TheoryData<object, Type> RefusedCommands => new()
    {
        { new AlphaModule_Peek(), typeof(MissingMethodException) },      // a public operation is never a command
        { new NotACommand(), typeof(InvalidOperationException) },       // no underscore: not a command record
    };

    [Theory]
    [MemberData(nameof(RefusedCommands))]
    public void RecordsThatAreNoCommandsAreRefusedBeforeAnyModuleRuns(object record, Type error)
    {
        var engine = NewEngine();
        var before = engine.SerializedState;
        var command = FixtureEngine.MakeCommand(engine.Serializer, record, 1, 0);
        var container = engine.Serializer.Deserialize<CommandContainer>(command.SerializedCommandData!);
        // The id is derived from the record's type name, so that the command gets as far as the
        // lookup of its module and method. The container is a deserialised copy, so it has to be
        // serialised back into the command for the change to count.
        container.CommandId = CommandCode.CodeByName(record.GetType().Name);
        command.SerializedCommandData = engine.Serializer.Serialize(container);
        Assert.Throws(error, () => engine.Process<object>(command));
        // Puts the serial back to its starting value, so the byte comparison judges the rest of
        // the state and does not depend on whether the refused command advanced the serial.
        engine.CommandSerialNumber = 0;
        Assert.Equal(before, engine.SerializedState);
    }

    [Fact]
    public void UnknownCommandIdFailsWithKeyNotFoundAndTouchesNoModule()
    {
        var engine = NewEngine();
        var command = engine.Next(new AlphaModule_Add { amount = 1 });
        var container = engine.Serializer.Deserialize<CommandContainer>(command.SerializedCommandData!);
        // An id with no entry in the table of command types, so the lookup fails before there is a
        // record to pass to any module.
        container.CommandId = 12345;
        command.SerializedCommandData = engine.Serializer.Serialize(container);
        Assert.Throws<KeyNotFoundException>(() => engine.Process<object>(command));
        Assert.Equal(0, engine.GetModule<AlphaModule>()!.State.Value);
    }

    [Fact]
    public void CommandWithoutContainerAdvancesSerialAndTimeAndRunsNothing()
    {
        var engine = NewEngine();
        // Serialises a null container, which is valid data and not an error: the command counts as
        // processed, with serial and time moving on, but there is no method to call and the result
        // is null.
        var nil = new Command { SerialNumber = 1, Timestamp = 77, SerializedCommandData = engine.Serializer.Serialize<CommandContainer?>(null) };
        Assert.Null(engine.Run<object>(nil));
        Assert.Equal(1, engine.CommandSerialNumber);
        Assert.Equal(new DateTime(77), engine.CommandTimestamp);
    }

    [Fact]
    public void GameCommandRecordReachesTheMethodOfItsName()
    {
        var engine = NewEngine();
        var command = engine.Next(new Velkars.Shared.Records.Commands.UpgradesModule_BuyUpgrade { itemId = "item_f16", level = 3 });
        // The id travelling in the container is the one computed from the record's name, so
        // renaming the record would change what is sent. The note checked below joins both fields,
        // which shows that each reached its own parameter.
        Assert.Equal(0x6FAD5CD6, engine.Serializer.Deserialize<CommandContainer>(command.SerializedCommandData!).CommandId);
        Assert.True(engine.Run<bool>(command));
        Assert.Equal(new[] { "item_f16:3" }, engine.GetModule<UpgradesModule>()!.State.Notes);
    }

    [Fact]
    public void CommandsOfABaseModuleReachTheDerivedModule()
    {
        var engine = NewEngine();
        // The record names the base ShopModule, yet the note "game s1" comes from GameShopModule,
        // which answers for both names. Both commands write to one state, so the notes stand
        // together.
        engine.Run<object>(engine.Next(new ShopModule_Claim { sku = "s1" }));
        Assert.True(engine.Run<bool>(engine.Next(new GameShopModule_Reward { sku = "s2" })));
        Assert.Equal(new[] { "game s1", "reward s2" }, engine.GetModule<GameShopModule>()!.State.Notes);
    }

    [Fact]
    public void ProcessRefusesAnythingButACommand()
    {
        var engine = NewEngine();
        // Assert.Throws accepts only the exact type, so an ArgumentNullException for the null case
        // would fail here.
        Assert.Throws<ArgumentException>(() => engine.Process<object>("not a command"));
        Assert.Throws<ArgumentException>(() => engine.Process<object>(null!));
    }

    [Fact]
    public void ReplayAppliesConsecutiveCommandsAndSkipsKnownOnes()
    {
        var engine = NewEngine();
        for (var i = 0; i < 4; i++) engine.Run<int>(engine.Next(new AlphaModule_Add { amount = 1 }));
        // After four commands the state is at serial 4 and Value 4. Of the list, 3 and 4 are
        // already known and skipped, and only 5 is applied, giving 4 + 10 = 14.
        var list = new[] { 3, 4, 5 }.Select(s => engine.Next(new AlphaModule_Add { amount = 10 }, serial: s)).ToList();
        engine.ApplyCommands(list);
        Assert.Equal(5, engine.CommandSerialNumber);
        Assert.Equal(14, engine.GetModule<AlphaModule>()!.State.Value);
    }

    [Fact]
    public void ReplayOutOfOrderStopsAtTheFaultWithEarlierCommandsApplied()
    {
        var engine = NewEngine();
        for (var i = 0; i < 4; i++) engine.Run<int>(engine.Next(new AlphaModule_Add { amount = 1 }));
        // Commands 5 and 6 are applied, taking Value to 4 + 20 = 24. Then the loop expects 7 and
        // finds 8, so it throws with the error for a bad packet and not LOST_COMMANDS. What was
        // applied before the fault stays applied.
        var list = new[] { 5, 6, 8 }.Select(s => engine.Next(new AlphaModule_Add { amount = 10 }, serial: s)).ToList();
        var e = Assert.Throws<SharedLogicException>(() => engine.ApplyCommands(list));
        Assert.Equal(SharedLogicExceptionType.WRONG_COMMANDS_ORDER, e.ExceptionType);
        Assert.Equal("Wrong commands order. Commands in packet: 3 'for loop' index: 7 actual serial number: 8", e.Message);
        Assert.Equal(6, engine.CommandSerialNumber);
        Assert.Equal(24, engine.GetModule<AlphaModule>()!.State.Value);
        engine.ApplyCommands([]);
        Assert.Equal(6, engine.CommandSerialNumber);
    }

    [Fact]
    public void ReplayOnAFreshEngineGivesTheSameStateBytesAndHash()
    {
        var live = NewEngine();
        var log = new List<Command>();
        for (var i = 0; i < 200; i++)
        {
            // Mixes four kinds of command, including random draws, so any state that depends on
            // something outside the command and the profile would diverge on replay. Track types
            // alternate: i = 2 claims DailyRewards, i = 6 DailyRewardsPremium. Each command must
            // be made just before it runs, because Next takes the serial from the current state.
            Command command = (i % 4) switch
            {
                0 => live.Next(new AlphaModule_Add { amount = i, note = "n" + i }, timestamp: 1000 + i),
                1 => live.Next(new AlphaModule_Draw { max = 100 }, timestamp: 1000 + i),
                2 => live.Next(new TracksModule_ClaimTrack { moduleType = i % 8 == 2 ? "DailyRewards" : "DailyRewardsPremium" }, timestamp: 1000 + i),
                _ => live.Next(new ShopModule_Claim { sku = "sku" + i }, timestamp: 1000 + i),
            };
            live.Run<object>(command);
            log.Add(command);
        }

        var replayed = NewEngine();
        replayed.ApplyCommands(log);
        // Invoked by hand after the replay and before the states are compared; the
        // null-conditional call allows for no handler being attached.
        replayed.OnExecuteScheduled?.Invoke();
        Assert.Equal(live.SerializedState, replayed.SerializedState);
        Assert.Equal(live.GetStateControlHash(), replayed.GetStateControlHash());
        Assert.Equal(200, replayed.CommandSerialNumber);
    }

    [Fact]
    public void DebugViewsListTheStateAndTheCommands()
    {
        var engine = NewEngine();
        Assert.Equal("", engine.CommandsInJson([]));
        // Neither command is run, so the state stays at serial 0 and the second needs its serial
        // given explicitly.
        var commands = new List<Command> { engine.Next(new AlphaModule_Draw { max = 5 }), engine.Next(new AlphaModule_Draw { max = 6 }, serial: 2) };
        // Compared as literal text because the command name is repeated as a key, which a JSON
        // object parser would merge or refuse. Line ends are fixed as \r\n on every platform, and
        // an empty list gives an empty string, not empty braces.
        Assert.Equal("{\r\n\"AlphaModule_Draw\" : {\"max\":5},\r\n\"AlphaModule_Draw\" : {\"max\":6}\r\n}", engine.CommandsInJson(commands));
        var json = Newtonsoft.Json.Linq.JObject.Parse(engine.StateInJson());
        Assert.NotNull(json["header"]);
        Assert.Equal(new[] { "AlphaModule", "BetaModule", "FaultyModule", "GameShopModule", "RandomModule", "TracksModule", "UpgradesModule" },
            ((Newtonsoft.Json.Linq.JObject)json["modules"]!).Properties().Select(p => p.Name));
    }
}
