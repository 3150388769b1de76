/*
 * Checks that spawning a GameMode clears the pending advert rewards by sending a command. The
 * rewards start at non-zero values set directly on the module state; the id of the last buffered
 * command shows that the reset went through the processor.
 */
using Velkars.Battle;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Sync.Commands;
using Velkars.Shared.Records;

namespace Velkars.Tests.Sync;

public sealed class GameModeAdRewardTests : CommandWorld
{
    [Fact]
    public void A_new_game_mode_clears_the_pending_advert_rewards_through_the_facade()
    {
        var engine = StartEngine();
        var rewards = engine.GetModule<RewardModule>()!;
        rewards.State.SoftReward = 120;
        rewards.State.EventReward = 4;

        Spawn<GameMode>("mode");

        Assert.Equal((0, 0), (rewards.State.SoftReward, rewards.State.EventReward));
        byte[] sent = Processor.RAMBuffer.commandsList![^1].SerializedCommandData!;
        Assert.Equal(SharedLogicCommand.RewardModule.ResetAdRewardId, Serializer.Deserialize<CommandContainer>(sent).CommandId);
    }
}
