using Velkars.Common;

namespace Velkars.Debug.Samples;

/// <summary>
/// The feature-package samples: their scenes (opened with <c>--scene</c>), the "Singleton/" templates of their
/// definitions containers, and the application-start entries of the samples that bootstrap statically. Each static
/// entry acts only when the run starts in its own sample scene; the game starts in its loading scene, so in the
/// game they never act, and the sample scenes with scene-held bootstraps are never loaded by the game.
/// </summary>
public static class SampleScenes
{
    /// <summary>Registers the samples' templates, scenes and application-start entries (called with the debug scenes).</summary>
    public static void Register()
    {
        SampleData.RegisterTemplates();
        ModelsPreviewScene.Register();
        ApplicationStart.Register(PremiumShop.Initializer.Init);
        ApplicationStart.Register(AssetBundles2TestInitializer.Init);
        DailyRewards.DailyRewardsExampleScene.Register();
        Leagues.LeaguesExampleScene.Register();
    }

    /// <summary>Forgets the run-long state of the samples (tests).</summary>
    public static void ForgetRun()
    {
        Chests.ChestTestDefinitions.ResetInstance();
        Chests.Initializer.ForgetInstance();
        Roulette.Initializer.ForgetInstance();
        PremiumShop.Initializer.ForgetRun();
        SampleData.Folder = SampleData.DefaultFolder;
    }
}

/// <summary>The player profile a sample's engine starts over.</summary>
public static class SampleProfile
{
    /// <summary>
    /// An empty profile: no module states, so every module starts from its default. It carries a new player id,
    /// which the random module's default state is seeded from (an engine over a profile without one cannot start).
    /// </summary>
    public static Velkars.Shared.Records.UserProfile NewEmpty() => new() { UserId = Guid.NewGuid().ToByteArray() };
}
