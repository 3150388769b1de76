using Velkars.Engine.Core;
using Velkars.Engine.UI.Controls;
using Velkars.Progression;
using Velkars.Shared.App;
using Velkars.Shared.App.Config;
using Velkars.Sync.Commands;

namespace Velkars.Debug.Samples.Leagues;

/// <summary>
/// Drives the generic league screen by hand: Update asks for the lists again, Score adds a random score of 1 to
/// 100 and updates once the backend has accepted the batch that carries it (so the lists show the new score at
/// once), Relogin registers the player again. The buttons are listened to while the toolbar is
/// enabled, so a click acts once however often the toolbar was switched off and on.
/// </summary>
public class DebugToolbar : Behaviour
{
    public UiLeagueScreen? _leagueScreen;
    public Button? _btnUpdate;
    public Button? _btnScore;
    public Button? _btnRelogin;

    [Dependency] private LeaguesExampleGameInterface? _api = null;

    private readonly Random _rnd = new(Environment.TickCount);

    /// <summary>The score the last Score click drew.</summary>
    public long LastScore { get; private set; }

    protected override void Awake() => ContainerHolder.Container.BuildUp(this);

    protected override void OnEnable()
    {
        _btnUpdate?.OnClick.AddListener(OnUpdate);
        _btnScore?.OnClick.AddListener(OnScore);
        _btnRelogin?.OnClick.AddListener(OnRelogin);
    }

    protected override void OnDisable()
    {
        _btnUpdate?.OnClick.RemoveListener(OnUpdate);
        _btnScore?.OnClick.RemoveListener(OnScore);
        _btnRelogin?.OnClick.RemoveListener(OnRelogin);
        // A score still waited for is shown by the next Update instead.
        StopRoutine(_wait);
        _wait = null;
        _waitingFor = 0;
    }

    public void OnUpdate()
    {
        if (Missing(_leagueScreen, "league screen"))
            return;
        _leagueScreen!.UpdateData();
    }

    public void OnScore()
    {
        if (Missing(_api, "sample game"))
            return;
        long score = _rnd.Next(1, 101);
        LastScore = score;
        _api!.Score(score);
        CommandProcessor? processor = CommandProcessor.Instance;
        int serial = processor?.SharedLogic?.CommandSerialNumber ?? 0;
        if (processor == null || !IsValid(processor) || processor.SharedLogic == null || processor.BlockedUntilGameRestart
            || processor.RefusedBatch != null || ContainerHolder.Container.Resolve<Config>() is not { UseLocalState: false })
        {
            OnUpdate();   // nothing will reach the backend: the lists are asked for as they are
            return;
        }
        if (_waitingFor > 0)
        {
            _waitingFor = Math.Max(_waitingFor, serial);   // one update, once the newest score is in
            return;
        }
        _waitingFor = serial;
        _wait = StartRoutine(UpdateWhenAccepted(processor));
    }

    /// <summary>The serial of the newest score command waited for (0 while none).</summary>
    public int WaitingForSerial => _waitingFor;

    private int _waitingFor;
    private Routine? _wait;

    /// <summary>How long a score's batch is waited for before the lists are asked for anyway.</summary>
    public const float AcceptWaitSeconds = 15f;

    private System.Collections.IEnumerator UpdateWhenAccepted(CommandProcessor processor)
    {
        float until = Time.RealtimeSinceStartup + AcceptWaitSeconds;
        while (IsValid(processor) && processor.AcknowledgedSerial < _waitingFor && processor.RefusedBatch == null
            && !processor.BlockedUntilGameRestart && Time.RealtimeSinceStartup < until)
            yield return null;
        if (!IsValid(processor) || processor.AcknowledgedSerial < _waitingFor)
            Log.Warning("DebugToolbar: the backend has not accepted the score; the lists are asked for as they are");
        _waitingFor = 0;
        _wait = null;
        OnUpdate();
    }

    public void OnRelogin()
    {
        if (Missing(_leagueScreen, "league screen"))
            return;
        _leagueScreen!.Relogin();
    }

    private static bool Missing(EngineObject? target, string what)
    {
        if (IsValid(target))
            return false;
        Log.Error("DebugToolbar: there is no " + what);
        return true;
    }
}
