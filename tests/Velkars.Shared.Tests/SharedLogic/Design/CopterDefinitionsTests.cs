using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Design;

namespace Velkars.Shared.Tests.SharedLogic.Design;

public class CopterDefinitionsTests
{
    [Fact]
    public void The_helicopter_edition_flies_its_own_aircraft_over_the_shared_rows()
    {
        var jets = BuiltInDefinitions.Load();
        var copters = BuiltInDefinitions.LoadCopter();
        // Its helicopters come after the jets (which its bots still fly); their top speed in world units per second is the flight model's.
        var helicopters = copters.planesData.Skip(jets.planesData.Count).ToList();
        Assert.Equal(["item_ah64", "item_mi28"], helicopters.Select(p => p.id).Distinct().Order());
        Assert.All(helicopters, p => Assert.InRange(p.metricsSpeedMax, 12, 13.5));
        Assert.Equal(jets.planesData.Select(p => p.id), copters.planesData.Take(jets.planesData.Count).Select(p => p.id));
        Assert.Equal("item_mi28", copters.DefaultStateEquipments.Single(e => e.Type == EquipTypes.Plane).ItemId);
        // The other pages are the shared ones, with the helicopters' own rows added after them.
        Assert.Equal(jets.cannonsData.Count, copters.cannonsData.Count);
        Assert.Equal(jets.RewardItemInfos.Count + 2, copters.RewardItemInfos.Count);
        Assert.Contains(copters.RewardItemInfos, r => r.nameID == "Kill_item_mi28");
        Assert.Contains(copters.RewardItemInfos, r => r.nameID == "Kill_item_f16");
        // The jets' own rows are untouched.
        Assert.DoesNotContain(jets.planesData, p => p.id == "item_mi28");
    }
}
