/*
 * Fixes the exact values of the hashes that stored states and commands rely on. HashTests covers
 * the byte hash ComputeHash and the command ids derived from names, and checks those ids against
 * the SharedLogicCommands table. StateHashTests covers the control hash, which applies ComputeHash
 * to the serialised profile with its header fields neutralised.
 */
using System.Text;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Engine;

namespace Velkars.Shared.Tests.SharedLogic;

public class HashTests
{
    [Theory]
    [InlineData("", -1494218850)]
    [InlineData("abc", -34757373)]
    public void ComputeHashVectors(string text, int expected) =>
        Assert.Equal(expected, HashUtils.ComputeHash(Encoding.ASCII.GetBytes(text)));

    [Fact]
    public void HighBytesAreMixedInUnsigned()
    {
        // FNV-1a with the byte taken as 0..255; a sign-extended byte would flip the upper 24 bits first.
        unchecked
        {
            // With the byte unsigned, 0x811C9DC5 ^ 0x80 is 0x811C9D45; sign-extended it would be
            // 0x7EE36245. The unchecked block is needed because the constant exceeds int and the
            // multiplication overflows.
            var h = ((int)0x811C9DC5 ^ 0x80) * 16777619;
            // h must stay an int: its right shifts copy the sign bit, so with uint a negative h
            // would give another result.
            h += h << 13; h ^= h >> 7; h += h << 3; h ^= h >> 17; h += h << 5;
            Assert.Equal(h, HashUtils.ComputeHash([0x80]));
        }
        Assert.NotEqual(HashUtils.ComputeHash([0x80]), HashUtils.ComputeHash([0x7F]));
        // Null is refused, whereas an empty array has a defined hash, as the first vector above
        // shows.
        Assert.Throws<ArgumentNullException>(() => HashUtils.ComputeHash((byte[])null!));
    }

    [Theory]
    [InlineData("UpgradesModule_BuyUpgrade", 0x6FAD5CD6)]
    [InlineData("AchievementModule_RegisterAchievement", unchecked((int)0xF4B476AB))]
    [InlineData("MoneyModule_GiveMuchMoney", unchecked((int)0xD1D94D70))]
    [InlineData("RandomModule_Random", 0x544F5980)]
    [InlineData("", 0)]
    public void CommandIdsAreTheCrcOfTheUtf16Name(string name, int id)
    {
        Assert.Equal(id, CommandCode.CodeByName(name));
        // Names missing from the table are checked against CodeByName alone. For listed names,
        // Single also fails if a record appears twice.
        if (name.Length > 0 && SharedLogicCommands.All.Any(c => c.Record == name))
            Assert.Equal(id, SharedLogicCommands.All.Single(c => c.Record == name).Id);
    }

    [Fact]
    public void CommandTableNamesEachModuleMethodOnce()
    {
        var all = SharedLogicCommands.All;
        // Adding or removing a command means changing both counts. They differ by one for
        // RandomModule_Random, which is listed but is not a command. Ids must be distinct because
        // dispatch finds the record type by id alone.
        Assert.Equal(58, all.Count);
        Assert.Equal(57, all.Count(c => c.IsCommand));
        Assert.Equal(all.Count, all.Select(c => c.Id).Distinct().Count());
        Assert.All(all, c => Assert.Equal(c.Module + "_" + c.Method, c.Record));
        Assert.False(all.Single(c => c.Record == "RandomModule_Random").IsCommand);
    }
}

public class StateHashTests
{
    [Fact]
    public void HashIgnoresIdSerialAndLogicVersionAndRestoresThem()
    {
        var a = new FixtureEngine(FixtureEngine.NewProfile(), new FixtureDefs());
        var b = new FixtureEngine(FixtureEngine.NewProfile(), new FixtureDefs());
        a.Run<int>(a.Next(new AlphaModule_Add { amount = 5 }));
        b.Run<int>(b.Next(new AlphaModule_Add { amount = 5 }));
        // From here the engines differ only in header fields, so equal hashes show that those are
        // left out. The checks after the hash make sure that computing it did not leave the
        // neutral values behind.
        b.CommandSerialNumber = 40;
        b.SharedLogicVersion = 7;
        var otherId = Guid.NewGuid();
        b.PlayerId = otherId;

        Assert.Equal(a.GetStateControlHash(), b.GetStateControlHash());
        Assert.Equal(40, b.CommandSerialNumber);
        Assert.Equal(7u, b.SharedLogicVersion);
        Assert.Equal(otherId, b.PlayerId);

        b.Run<int>(b.Next(new AlphaModule_Add { amount = 1 }));
        Assert.NotEqual(a.GetStateControlHash(), b.GetStateControlHash());
    }

    [Fact]
    public void HashIsOverTheSerialisedProfileWithNeutralHeader()
    {
        var profile = FixtureEngine.NewProfile();
        var engine = new FixtureEngine(profile, new FixtureDefs());
        var hash = engine.GetStateControlHash();
        var copy = FixtureJson.Instance.Deserialize<UserProfile>(engine.SerializedState);
        // Sixteen zero bytes, not null or an empty array, which would serialise differently and
        // change the hash.
        copy.UserId = new byte[16];
        copy.CommandSerialNumber = 0;
        copy.SharedLogicVersion = 0;
        Assert.Equal(HashUtils.ComputeHash(FixtureJson.Instance.Serialize(copy)), hash);
    }

    /// <summary>
    /// X and Y belong to no module, so they keep their insertion order. Rebuilding the map in
    /// another order changes the hash even when the contents are equal.
    /// </summary>
    [Fact]
    public void ModuleMapOrderIsPartOfTheState()
    {
        var first = FixtureEngine.NewProfile();
        first.ModulesDict!["X"] = [1];
        first.ModulesDict["Y"] = [2];
        var second = FixtureEngine.NewProfile();
        second.ModulesDict!["Y"] = [2];
        second.ModulesDict["X"] = [1];
        var a = new FixtureEngine(first, new FixtureDefs());
        var b = new FixtureEngine(second, new FixtureDefs());
        Assert.NotEqual(a.SerializedState, b.SerializedState);
        Assert.NotEqual(a.GetStateControlHash(), b.GetStateControlHash());
    }
}
