using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Sync.Storage;

namespace Velkars.Desktop.Tests;

/// <summary>Device profiles written before a game starts, for runs that need a player further on than a new one.</summary>
public static class ProfileSeed
{
    /// <summary>A new player's profile with <paramref name="experience"/> (450 is level 5), stored in <paramref name="dataFolder"/>.</summary>
    public static void WithExperience(string dataFolder, int experience)
    {
        var engine = new SharedLogicCore(new VelkarsDefaultStateFactory().MakeDefaultState(Guid.NewGuid()), BuiltInDefinitions.Load());
        engine.GetModule<MoneyModule>()!.SetAmount(CurrencyType.EXPIRIENCE, experience);
        Directory.CreateDirectory(dataFolder);
        using var storage = SQLiteStorage.MakeDefaultStorage(dataFolder);
        storage.UserProfile = engine.SerializedState;
    }
}
