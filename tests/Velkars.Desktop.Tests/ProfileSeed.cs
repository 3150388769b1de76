using Velkars.Shared.Records;
using Velkars.Shared.Records.Commands;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Shared.SharedLogic.Modules;
using Facade = Velkars.Sync.Commands.SharedLogicCommand;
using Velkars.Sync.Storage;

namespace Velkars.Desktop.Tests;

/// <summary>Device profiles written before a game starts, for runs that need a player further on than a new one.</summary>
public static class ProfileSeed
{
    /// <summary>
    /// A player's profile with <paramref name="experience"/> (450 is level 5), stored in <paramref name="dataFolder"/>;
    /// with <paramref name="trainingDone"/> the player has flown the training, so the game starts in the menu.
    /// </summary>
    public static void WithExperience(string dataFolder, int experience, bool trainingDone = false)
    {
        var engine = new SharedLogicCore(new VelkarsDefaultStateFactory().MakeDefaultState(Guid.NewGuid()), BuiltInDefinitions.Load());
        engine.GetModule<MoneyModule>()!.SetAmount(CurrencyType.EXPIRIENCE, experience);
        if (trainingDone)
        {
            engine.Process<object>(new Velkars.Shared.Records.Command
            {
                SerialNumber = 1,
                Timestamp = DateTime.UtcNow.Ticks,
                SerializedCommandData = Facade.Encode(Facade.PlayerPrefsModule.SetIntId,
                    new PlayerPrefsModule_SetInt { key = Velkars.App.Preloader.TrainingCompletedKey, intValue = 1 }),
            });
        }
        Directory.CreateDirectory(dataFolder);
        using var storage = SQLiteStorage.MakeDefaultStorage(dataFolder);
        storage.UserProfile = engine.SerializedState;
    }
}
