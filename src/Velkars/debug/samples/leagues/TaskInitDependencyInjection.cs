using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Progression;
using Velkars.Shared.App;
using Velkars.Shared.App.Config;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Sync.Commands;
using Velkars.Sync.Network;
using Velkars.UI;

namespace Velkars.Debug.Samples.Leagues;

/// <summary>
/// Installs a new root container holding exactly what the league screen and the leagues module need: the sample's
/// configuration, game and screen as singletons, the league, reward and chest rows of the sample's definitions
/// container, the modules of whichever player state is registered when they are asked for, and one request queue,
/// made on first use.
/// </summary>
public class TaskInitDependencyInjection : SampleDependencyTask
{
    private RequestQueue? _requestQueue;
    private LeaguesExampleConfig? _config;

    /// <summary>
    /// Where the sample's configuration comes from: the game's configuration files (the backend's address, the
    /// signing key and the shared versions; <c>--online</c> points it at the loopback backend) with the local-state
    /// switch off, since the sample lives on the backend's league service. Tests replace it.
    /// </summary>
    private static readonly WorldLocal<Func<LeaguesExampleConfig>> ConfigSourceSlot = new(static () => LoadConfig, heldByHost: true);
    public static Func<LeaguesExampleConfig> ConfigSource { get => ConfigSourceSlot.Value; set => ConfigSourceSlot.Value = value; }

    public static LeaguesExampleConfig LoadConfig()
    {
        var loader = new ConfigLoader(Application.ContentPath, Application.PersistentDataPath)
        {
            LogError = Log.Error,
            LogInfo = Log.Info,
            Environment = System.Environment.GetEnvironmentVariable,
        };
        LeaguesExampleConfig config = loader.Load<LeaguesExampleConfig>();
        config.UseLocalState = false;
        return config;
    }

    public override void Register(Container container)
    {
        container.RegisterCustom(() => _config ??= ConfigSource());   // made once
        container.RegisterSingleton<RequestQueue>();
        container.RegisterSceneSingleton<UpdateProvider>(persistent: true);
        container.RegisterSceneSingleton<LeaguesExampleGameInterface>(persistent: true);
        container.RegisterSceneSingleton<CommandProcessor>(persistent: true);
        container.RegisterSceneSingleton<LeaguesModuleDefinitionsContainer>(persistent: true);
        container.RegisterSceneSingleton<UiLeagueScreenTabs>(persistent: true);
        container.RegisterSingleton<ILocalization, LocalizationData>();
        container.RegisterSceneSingleton<SpritesDatabase>(persistent: true);
        container.RegisterCustom<ILeaguesConcreteGameInterface>(() => Root.Resolve<LeaguesExampleGameInterface>()!);
        container.RegisterCustom(() => Defs.ChestDefs);
        container.RegisterCustom(() => Defs.LeagueDefs);
        container.RegisterCustom(() => Defs.LeagueRewardDefs);
        container.RegisterCustom(() => Defs.RewardDefs);
        container.RegisterCustom(() => Defs.RewardPoolDefs);
        container.RegisterCustom(() => Defs.RewardPoolListDefs);
        container.RegisterCustom<LeaguesModule>(Module<LeaguesModule>);
        container.RegisterCustom<ChestModule>(Module<ChestModule>);
        container.RegisterSceneSingleton<Gui>(persistent: true);
        container.RegisterSceneSingleton<NotificationGui>(persistent: true);
        container.RegisterCustom<Config>(() => Root.Resolve<LeaguesExampleConfig>()!);
        // The sample's one request queue (this replaces the plain singleton above): made and built up on first use.
        container.RegisterCustom(() => _requestQueue ??= new RequestQueue());
        SampleStorage.Register(container, Initializer.SceneName);
    }

    /// <summary>The request queue made so far; none until it was first asked for.</summary>
    public RequestQueue? RequestQueue => _requestQueue;

    private static Container Root => ContainerHolder.Container;

    private static LeaguesModuleTestDefinitions Defs => Root.Resolve<LeaguesModuleDefinitionsContainer>()!.SharedLogicDefs;

    /// <summary>The module of the player state registered now; nothing (the missing state logged) before there is one.</summary>
    private static T Module<T>() where T : class => Root.Resolve<ISharedLogic>()?.GetModule<T>()!;
}
