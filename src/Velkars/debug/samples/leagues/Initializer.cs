using Velkars.Engine.Core;

namespace Velkars.Debug.Samples.Leagues;

/// <summary>
/// The leagues sample's start-up: when the run starts in "LeaguesExample" it installs the sample's root container,
/// then fetches the player's profile from the backend and builds the player state over it. Until the backend has
/// answered, <see cref="InitCompleted"/> stays false. Its state is static and lives for the run.
/// </summary>
public class Initializer : Behaviour
{
    public const string SceneName = "LeaguesExample";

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
