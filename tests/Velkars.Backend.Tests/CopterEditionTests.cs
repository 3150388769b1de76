using Velkars.Shared.Records;
using Velkars.Shared.Records.Backend;
using Velkars.Shared.Records.Commands;
using Velkars.Shared.SharedLogic.Modules;

namespace Velkars.Backend.Tests;

/// <summary>The stand-in started for the helicopter edition keeps that edition's players: its helicopters and their upgrades.</summary>
public class CopterEditionTests
{
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]   // a stand-in of the jets knows no helicopter and refuses the batch
    public async Task A_helicopter_upgrade_replays_on_the_stand_in_of_its_edition(bool copterServer, bool accepted)
    {
        using var c = new BackendCaller(copterEdition: copterServer, copterClient: true);
        await c.Init();
        var upgrades = c.Engine!.GetModule<UpgradesModule>()!;
        Assert.True(upgrades.CanStartUpgrade("item_mi28", 2), "the helicopter's first upgrade is affordable");
        Command upgrade = c.Run(new UpgradesModule_BuyUpgrade { itemId = "item_mi28", level = 2 });
        Assert.Equal("item_mi28", upgrades.CurrentState.itemId);

        var (answer, _) = await c.SendBatch([upgrade]);
        Assert.Equal(accepted, answer.ResponseCode == ResponseCode.OK);
        var stored = BackendCaller.Binary.Deserialize<UserProfile>(c.Server.Service.ProfileOf(c.PlayerId)!);
        Assert.Equal(accepted ? 1 : 0, stored.CommandSerialNumber);
    }
}
