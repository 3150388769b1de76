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
    /// <returns>The player and the stored profile, for a backend that should know the same player (<see cref="OnBackend"/>).</returns>
    public static (Guid Id, byte[] Profile) WithExperience(string dataFolder, int experience, bool trainingDone = false) =>
        Write(dataFolder, engine => engine.GetModule<MoneyModule>()!.SetAmount(CurrencyType.EXPIRIENCE, experience), trainingDone);

    /// <summary>A returning pilot's profile: named <paramref name="name"/>, holding the given credits, gold and experience, the training flown.</summary>
    public static (Guid Id, byte[] Profile) Pilot(string dataFolder, string name, int soft, int hard, int experience) =>
        Write(dataFolder, engine =>
        {
            var money = engine.GetModule<MoneyModule>()!;
            money.SetAmount(CurrencyType.SOFT, soft);
            money.SetAmount(CurrencyType.HARD, hard);
            money.SetAmount(CurrencyType.EXPIRIENCE, experience);
            var identity = engine.GetModule<PlayerIdentityModule>()!;
            identity.State.playerName = name;
            identity.State.wasBought = true;
        }, trainingDone: true);

    private static (Guid Id, byte[] Profile) Write(string dataFolder, Action<SharedLogicCore> fill, bool trainingDone)
    {
        Guid id = Guid.NewGuid();
        var engine = new SharedLogicCore(new VelkarsDefaultStateFactory().MakeDefaultState(id), BuiltInDefinitions.Load());
        fill(engine);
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
        storage.SetString(Velkars.Sync.Network.RequestQueue.PlayerIdKey, id.ToString());   // the player this device asks the backend for
        return (id, engine.SerializedState);
    }

    /// <summary>
    /// Keeps the players of <paramref name="profiles"/> in the backend stand-in's store in <paramref name="backendFolder"/>
    /// (its data folder), so the server itself holds their levels: each is taken by the first device that names it.
    /// </summary>
    public static void OnBackend(string backendFolder, params (Guid Id, byte[] Profile)[] profiles)
    {
        Directory.CreateDirectory(backendFolder);
        using var store = Velkars.Backend.PlayerStore.Open(backendFolder);
        foreach (var (id, profile) in profiles)
            store.SavePlayer(id, profile, sessionId: 0, credentialHash: null, lastCommandTicks: DateTime.UtcNow.Ticks);
    }
}
