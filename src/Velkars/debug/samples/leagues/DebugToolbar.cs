using Velkars.Engine.Core;
using Velkars.Engine.UI.Controls;
using Velkars.Progression;
using Velkars.Shared.App;

namespace Velkars.Debug.Samples.Leagues;

/// <summary>
/// Drives the generic league screen by hand: Update asks for the lists again, Score adds a random score of 1 to
/// 100 and then updates, Relogin registers the player again. The buttons are listened to while the toolbar is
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
