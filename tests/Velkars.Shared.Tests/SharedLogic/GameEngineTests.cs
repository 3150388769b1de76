/*
 * Checks SharedLogicCore with the built-in definitions and the binary MessagePack serialiser,
 * where the engine tests use fixtures and JSON. The tests make a profile with
 * VelkarsDefaultStateFactory, build an engine on it and compare bytes, hashes and seeds. Others
 * check the command table and the encoding of an empty state.
 */
using Velkars.Shared.Records;
using Velkars.Shared.Records.Commands;
using Velkars.Shared.Records.States;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Shared.SharedLogic.Maths;

namespace Velkars.Shared.Tests.SharedLogic;

/// <summary>The game's engine over the built-in definitions, in the production (binary) mode.</summary>
public class GameEngineTests
{
    private static readonly ISerializer Binary = new BinaryMessagePackSerializer();

    private static SharedLogicCore NewEngine(UserProfile profile) => new(profile, BuiltInDefinitions.Load(), Binary);

    [Fact]
    public void StoredProfileReloadsToTheSameBytesAndHash()
    {
        var first = NewEngine(new VelkarsDefaultStateFactory().MakeDefaultState(FixtureEngine.PlayerGuid));
        // Drawing before the snapshot means the stored random state has already been used, so the
        // reload is tested on more than a fresh default.
        first.GetModule<RandomModule>()!.Random();
        var stored = first.SerializedState;

        var second = NewEngine(Binary.Deserialize<UserProfile>(stored));
        Assert.Equal(stored, second.SerializedState);
        Assert.Equal(first.GetStateControlHash(), second.GetStateControlHash());
        Assert.Equal(first.GetModule<RandomModule>()!.State.RandomSeed, second.GetModule<RandomModule>()!.State.RandomSeed);
    }

    [Fact]
    public void RandomDrawIsNotACommandAndLeavesTheSeed()
    {
        var engine = NewEngine(new VelkarsDefaultStateFactory().MakeDefaultState(FixtureEngine.PlayerGuid));
        var seed = engine.GetModule<RandomModule>()!.State.RandomSeed;
        var command = FixtureEngine.MakeCommand(Binary, new RandomModule_Random(), 1, 0);
        Assert.Equal(0x544F5980, Binary.Deserialize<CommandContainer>(command.SerializedCommandData!).CommandId);
        // The id is known and the record deserialises, but Random is a public operation of its
        // module and not a command. The refusal must come before the draw, or the seed would move.
        Assert.Throws<MissingMethodException>(() => engine.Process<object>(command));
        Assert.Equal(seed, engine.GetModule<RandomModule>()!.State.RandomSeed);
    }

    [Fact]
    public void EveryCommandOfTheTableHasItsRecordType()
    {
        var table = SharedLogicUtils<Definitions>.CommandCodeToType;
        // Looks up every listed id in the table built from the record types. An id without a
        // record type fails in the indexer, a mismatched one in the comparison.
        Assert.All(SharedLogicCommands.All, c => Assert.Equal(c.Record, table[c.Id].Name));
        Assert.Equal(typeof(Velkars.Shared.Records.Commands.UpgradesModule_BuyUpgrade), table[0x6FAD5CD6]);
    }

    [Fact]
    public void EmptyStateIsTheEmptyArray()
    {
        // In MessagePack 0x90 is an array of zero elements. The second input, 0x92 0x01 0xC0, is
        // an array of two, the number 1 and nil, so reading must tolerate elements that the type
        // does not have.
        Assert.Equal(new byte[] { 0x90 }, Binary.Serialize(new EmptyState()));
        Assert.NotNull(Binary.Deserialize<EmptyState>([0x92, 0x01, 0xC0]));
    }
}
