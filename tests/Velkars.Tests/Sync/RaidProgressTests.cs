/*
 * Checks that raid progress saved through ProfileRaidProgress lands in the running engine's raid
 * and preferences modules, where a second instance can read it back.
 */
using Velkars.Battle.Raid;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Shared.SharedLogic.Modules;

namespace Velkars.Tests.Sync;

public sealed class RaidProgressTests : CommandWorld
{
    [Fact]
    public void The_raid_progress_is_kept_in_the_profiles_raid_module_and_preferences()
    {
        var profile = new VelkarsDefaultStateFactory().MakeDefaultState(Guid.NewGuid());
        // The engine has to run first: ProfileRaidProgress is built without arguments, yet its
        // saves show up in this engine's modules.
        SharedLogicCore engine = StartEngine(profile);
        var progress = new ProfileRaidProgress();
        Assert.Equal(0, progress.RaidLevel);
        Assert.Null(progress.RaidStabHp);
        Assert.Null(progress.LoadState());

        progress.SaveShortState(9000);
        progress.SaveStabHp(4200);
        progress.OnStabDestroyed();
        progress.SaveState("{\"stages\":[]}");
        // RaidStabHp reads 4200, the value given to SaveStabHp, not the 9000 given earlier to
        // SaveShortState, and the level has moved from 0 to 1.
        Assert.Equal((1, 4200f), (progress.RaidLevel, progress.RaidStabHp!.Value));
        Assert.Equal("{\"stages\":[]}", progress.LoadState());
        Assert.NotNull(engine.GetModule<HQRaidModule>()!.startTime);

        // Kept in the profile's modules (saved with the profile), not in the reader.
        Assert.Equal(1, engine.GetModule<HQRaidModule>()!.raidLevel);
        Assert.Equal("{\"stages\":[]}", engine.GetModule<PlayerPrefsModule>()!.GetString(ProfileRaidProgress.RaidStateKey, null));
        var again = new ProfileRaidProgress();
        Assert.Equal((1, 4200f), (again.RaidLevel, again.RaidStabHp!.Value));
        Assert.Equal("{\"stages\":[]}", again.LoadState());
    }
}
