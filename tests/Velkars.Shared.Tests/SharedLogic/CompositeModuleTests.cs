/*
 * Checks how a composite module turns the byte map in its state into live sub-modules, and back
 * again. The tests build a FixtureEngine over a fresh profile, some with a stored map put in
 * first, and look at the fixture's TracksModule. Sub-module states go back into the map when
 * SerializedState is read, so a test must read it before it looks for them there.
 */
using Velkars.Shared.Records.States;

namespace Velkars.Shared.Tests.SharedLogic;

public class CompositeModuleTests
{
    [Fact]
    public void EmptyStoredMapDefaultsEverySubModuleAndReadingFillsItInNameOrder()
    {
        var profile = FixtureEngine.NewProfile();
        profile.ModulesDict!["TracksModule"] = FixtureJson.Instance.Serialize(new CompositeModuleState());
        var engine = new FixtureEngine(profile, new FixtureDefs());
        var tracks = engine.GetModule<TracksModule>()!;
        // The fixture's GetModuleNames lists the premium track first, so this order can only come
        // from sorting.
        Assert.Equal(new[] { "DailyRewards", "DailyRewardsPremium" }, tracks.Modules.Keys);
        Assert.All(tracks.Modules.Values, m => Assert.Equal(0, m.State.Claimed));
        Assert.Empty(tracks.State.ModulesDict!);

        // The read itself is the step under test: it writes both sub-module states into the map
        // that was empty one line earlier.
        _ = tracks.SerializedState;
        Assert.Equal(new[] { "DailyRewards", "DailyRewardsPremium" }, tracks.State.ModulesDict!.Keys);
    }

    [Fact]
    public void MissingSubModuleAloneGetsItsDefaultAndForeignEntriesStay()
    {
        var state = new CompositeModuleState();
        state.ModulesDict!["Retired"] = [9];
        state.ModulesDict["DailyRewardsPremium"] = FixtureJson.Instance.Serialize(new TrackState { Claimed = 4 });
        var profile = FixtureEngine.NewProfile();
        profile.ModulesDict!["TracksModule"] = FixtureJson.Instance.Serialize(state);
        var engine = new FixtureEngine(profile, new FixtureDefs());
        var tracks = engine.GetModule<TracksModule>()!;

        Assert.Equal(4, tracks.Modules["DailyRewardsPremium"].State.Claimed);
        Assert.Equal(0, tracks.Modules["DailyRewards"].State.Claimed);
        var reread = FixtureJson.Instance.Deserialize<CompositeModuleState>(tracks.SerializedState);
        // Stored keys keep their places, and the track that had no entry is appended last.
        Assert.Equal(new[] { "Retired", "DailyRewardsPremium", "DailyRewards" }, reread.ModulesDict!.Keys);
        Assert.Equal(new byte[] { 9 }, reread.ModulesDict["Retired"]);
    }

    [Fact]
    public void SubModulesAreRegisteredNowhereButReachTheEngine()
    {
        var engine = new FixtureEngine(FixtureEngine.NewProfile(), new FixtureDefs());
        var tracks = engine.GetModule<TracksModule>()!;
        // Sub-modules live in a child container, so a lookup by type on the engine does not find
        // them.
        Assert.Null(engine.GetModule<TrackModule>());
        Assert.Same(engine, tracks.Modules["DailyRewards"].SharedLogic);
        Assert.NotSame(engine.Container, tracks.Modules["DailyRewards"].Container);
        Assert.Same(engine.Container, tracks.Modules["DailyRewards"].Container.ParentContainer);
    }
}
