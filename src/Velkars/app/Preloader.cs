using System.Collections;
using System.Globalization;
using Velkars.Battle;
using Velkars.Battle.Launcher;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.Engine.Platform;
using Velkars.Engine.Scenes;
using Velkars.Services;
using Velkars.Shared.App;
using Velkars.Sync.Prefs;
using Velkars.Sync.Storage.Legacy;
using Velkars.UI;

namespace Velkars.App;

/// <summary>
/// After the start-up queue: shows the agreement dialog until it has been accepted once, then loads the menu
/// scene, or on the first launch the training level (storing "TrainingCompleted" first, so a crash during the
/// training does not start it again). The load is handed to the loading screen with activation held. A run
/// asked to start in a scene of its own (<see cref="LaunchState.AskedScene"/>) goes to that scene instead.
/// </summary>
public class Preloader : AsyncOperationProviderBase
{
    public const string TrainingCompletedKey = "TrainingCompleted";

    /// <summary>True when this run started without a completed training (the menu tutorial starts for such a run).</summary>
    public static bool isFirstEnter
    {
        get => LaunchState.IsFirstEnter;
        set => LaunchState.IsFirstEnter = value;
    }

    /// <summary>The scene loaded after start-up for a returning player: the boot scene that goes on to the start screen.</summary>
    public string newScene = Utilities.MenuBootLevelName;

    private bool _trainingWasCompleted;
    private AgreementPopup? _agreementPopup;

    public override AsyncOperation? AsyncOperation { get; set; }

    /// <summary>The scene load this routine started, once it has started one.</summary>
    public SceneLoadOperation? SceneLoad { get; private set; }

    protected override void Start() => StartRoutine(Run());

    private IEnumerator Run()
    {
        if (LaunchState.AskedScene is { } asked)
        {
            GoToAskedScene(asked);
            yield break;
        }
        Gui? gui = ContainerHolder.Container.Resolve<Gui>();
        bool dialogShown = false;
        if (PlayerPrefs.GetInt(AgreementPopup.AgreedKey) == 0)
        {
            if (gui == null)
                Log.Error("Cannot show the agreement dialog: there is no screen manager");
            else
                _agreementPopup = gui.Show<AgreementPopup>(GuiScreenType.Dialog);
            dialogShown = _agreementPopup != null;
            if (dialogShown)
                Analytic.ShowGDPR(Seconds());
        }
        while (_agreementPopup != null && !_agreementPopup.Agreed)
            yield return null;
        if (dialogShown)
            Analytic.AcceptGDPR(Seconds());
        _agreementPopup = null;
        Services.Games.GooglePlayLogin.Ensure().Init();   // signs in unless the player signed out before

        LoadingScreen.instance?.Setup(0.3f);
        SaveConverter.TryConvertSaveData();

        _trainingWasCompleted = PlayerPrefsProxy.HasKey(TrainingCompletedKey);
        isFirstEnter = !_trainingWasCompleted;
        string scene;
        if (_trainingWasCompleted || TournamentBuildType.Type == TournamentBuildTypeEnum.TOURNAMENT)
        {
            scene = newScene;
        }
        else
        {
            PlayerPrefsProxy.SetInt(TrainingCompletedKey, 1);
            SwitchToOfflineMode();
            // The training's steps are tracked from here to its end.
            GameStatistics.OnStartTutorial();
            GameStatistics.OnTutorialStep(0);
            scene = Utilities.TrainingLevelName;
        }
        SceneLoad = SceneManager.LoadSceneAsync(scene);
        if (LoadingScreen.instance != null)
            LoadingScreen.instance.AddAsyncOperation(SceneLoad, false);
    }

    /// <summary>
    /// A run asked to start in a game scene of its own (<c>--scene</c>): the profile and the services are up, so
    /// that scene opens straight away, with no agreement dialog and no training in between. The training is not
    /// marked as flown and the menu's tour does not start as for a newcomer's first entry.
    /// </summary>
    private void GoToAskedScene(string scene)
    {
        Services.Games.GooglePlayLogin.Ensure().Init();
        SaveConverter.TryConvertSaveData();
        isFirstEnter = false;
        Log.Info(AskedSceneMessage + scene);
        SceneLoad = SceneManager.LoadSceneAsync(scene);
    }

    /// <summary>Logged when the start-up hands over to the scene the run asked for.</summary>
    public const string AskedSceneMessage = "Start-up complete; opening the scene asked for: ";

    /// <summary>The training level is played alone: the room client of the running session goes offline.</summary>
    private static void SwitchToOfflineMode()
    {
        RoomClient? client = NetworkSession.Current?.Client;
        if (client != null)
            client.OfflineMode = true;
        else
            Log.Info("No room client yet: the training level starts offline");
    }

    private static string Seconds() => LoadingScreen.SecondsSinceLaunch.ToString(CultureInfo.InvariantCulture);
}
