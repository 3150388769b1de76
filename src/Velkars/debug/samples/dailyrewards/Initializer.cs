using Velkars.Engine.Core;

namespace Velkars.Debug.Samples.DailyRewards;

/// <summary>
/// The daily-rewards sample's start-up: when the run starts in "DailyRewardsExample" it installs the sample's root
/// container and player state before the scene's objects exist. Its state is static and lives for the run.
/// </summary>
public class Initializer : Behaviour
{
    public const string SceneName = "DailyRewardsExample";

    private static readonly WorldLocal<StaticSampleBootstrap> RunSlot = new(static () => new(), heldByHost: true);
    private static StaticSampleBootstrap _run { get => RunSlot.Value; set => RunSlot.Value = value; }

    /// <summary>True once the start-up queue completed.</summary>
    public static bool InitCompleted => _run.InitCompleted;

    /// <summary>The application-start entry; acts only when the run starts in the sample's scene.</summary>
    public static void Init() => _run.Start(SceneName, new TaskInitDependencyInjection(), new TaskInitScene());

    protected override void OnDestroy() => _run.Detach();

    /// <summary>Forgets the run's start-up (tests).</summary>
    public static void ForgetRun() => _run = new StaticSampleBootstrap();
}
