using Velkars.Shared.SharedLogic.Engine;
using Velkars.Sync.Storage.Legacy;

namespace Velkars.Tests.Sync.Legacy;

public sealed class MoneyModuleWalletTests : CommandWorld
{
    private readonly bool _debug = SharedLogicSettings.IsDebug;

    public override void Dispose()
    {
        SharedLogicSettings.IsDebug = _debug;
        base.Dispose();
    }

    [Theory]
    [InlineData(true, true, 250)]
    [InlineData(false, false, 0)]
    public void A_grant_is_a_command_and_counts_only_when_the_balance_grew(bool debugLogic, bool granted, int gained)
    {
        SharedLogicSettings.IsDebug = debugLogic;
        StartEngine();
        IExperienceWallet wallet = MoneyModuleWallet.FromRoot()!;
        int before = wallet.Experience;
        Assert.Equal(granted, wallet.GrantExperience(250));
        Assert.Equal(before + gained, wallet.Experience);
    }
}
