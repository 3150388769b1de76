using System.Globalization;
using Velkars.Engine.Core;
using Velkars.Engine.Scenes;
using Velkars.Content;
using Velkars.Vehicles.Cameras;
using In = Velkars.Engine.Input.Input;
using KeyCode = Velkars.Engine.Input.KeyCode;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Velkars.Missions;

/// <summary>
/// An objective-chain mission: starts the first objective, waits each completed objective's delay, starts the
/// next, and after the last darkens the screen and loads the next mission's scene (or this one again). Holding
/// C moves the chain on and holding V finishes it (development shortcuts). A current objective that has been
/// freed (destroyed) while the chain waits is stepped over, so a delay longer than the objective's life does not
/// stop the chain.
/// </summary>
public class KR_Mission : Behaviour
{
    public const float ExitDarkness = 0.95f;

    public int mCurrentObjective;
    public KR_MissionObjectiveBase?[] KR_MissionObjectives = Array.Empty<KR_MissionObjectiveBase?>();
    public bool isMissionCompleted;
    public bool isMissionFailed;
    public bool WinningIsNotImportant;
    public string _nextMission = "";
    public bool _beginToExit;
    public int missionDelayTimerStatus;
    public float missionDelayTime;

    /// <summary>Seconds a started objective's task floats on the screen as a text (none at 0).</summary>
    public float ObjectiveTextSeconds;
    public static readonly Vector2 ObjectiveTextPosition = new(0, 250);
    public static readonly Vector2 ObjectiveTextSize = new(1400, 90);
    public const int ObjectiveTextFontSize = 54;

    /// <summary>How the next scene is loaded; a scene may route it elsewhere (the battle's own exit).</summary>
    [NonSerialized] public Action<string> LoadScene = name => SceneManager.LoadScene(name);

    protected override void Start() => StartMission();

    public void StartMission()
    {
        if (GetCurrentObjective() is not { } objective)
            return;
        objective.SetActive(true);
        Log.Info("Started Objective: " + objective.ObjectiveName);
        if (ObjectiveTextSeconds > 0 && !string.IsNullOrEmpty(objective.ObjectiveDesc))
            UI.GUIText_Text.Show(objective.ObjectiveDesc, ObjectiveTextSeconds, ObjectiveTextPosition, ObjectiveTextSize, ObjectiveTextFontSize);
    }

    protected override void Update()
    {
        KR_MissionObjectiveBase? current = GetCurrentObjective();
        if (!isMissionCompleted && (current?.IsCompleted() ?? ObjectiveFreedWhileWaiting()))
            TryToNext();
        if (In.GetKey(KeyCode.C))
            TryToNext();
        if (In.GetKey(KeyCode.V))
        {
            isMissionCompleted = true;
            NextMission();
        }
        if (_beginToExit && CameraBright.instance is { } bright && bright.IsAlive && bright._brightAlpha > ExitDarkness)
        {
            _beginToExit = false;
            NextMission();
        }
    }

    /// <summary>The current entry was completed and then freed: its place in the chain counts as done.</summary>
    private bool ObjectiveFreedWhileWaiting() =>
        mCurrentObjective < KR_MissionObjectives.Length && KR_MissionObjectives[mCurrentObjective] is { } freed && !freed.IsAlive
        && missionDelayTimerStatus != 0;

    public void TryToNext()
    {
        if (GetTimerCompleted())
        {
            NextObjective();
            StartMission();
        }
        else
        {
            StartDelayTimer();
            UpdateDelayTimer();
        }
    }

    public void NextObjective()
    {
        if (KR_MissionObjectives.Length == 0)
            return;
        if (GetCurrentObjective() is { } current)
            current.isActive = false;
        if (mCurrentObjective >= KR_MissionObjectives.Length - 1)
        {
            SetCompleted(true);
            return;
        }
        mCurrentObjective++;
        Log.Info("Next Mission Objective: " + KR_MissionObjectives.Length.ToString(CultureInfo.InvariantCulture));
    }

    public void NextStage()
    {
        NextObjective();
        StartMission();
    }

    public void NextMission()
    {
        string scene = !string.IsNullOrEmpty(_nextMission) && (isMissionCompleted || WinningIsNotImportant)
            ? _nextMission
            : SceneManager.ActiveSceneName;
        LoadScene(scene);
    }

    public void SetCompleted(bool state)
    {
        isMissionCompleted = state;
        if (!state)
            return;
        Log.Info("Mission Completed!");
        ExitMission();
    }

    public void SetFailed(bool state)
    {
        isMissionFailed = state;
        if (!state)
            return;
        Log.Info("Mission Failed!");
        ExitMission();
    }

    /// <summary>Darkens the screen (the overlay goes from 0 to 1 at 1 per real second); the next scene loads once it is nearly black.</summary>
    public void ExitMission()
    {
        _beginToExit = true;
        if (CameraBright.instance is { } bright && bright.IsAlive)
        {
            bright._brightAlpha = 0;
            bright._brightAlphaDest = 1;
            bright.ResetAlphaRoutine();
        }
    }

    public KR_MissionObjectiveBase? GetCurrentObjective()
    {
        if (mCurrentObjective < 0 || mCurrentObjective >= KR_MissionObjectives.Length)
            return null;
        KR_MissionObjectiveBase? objective = KR_MissionObjectives[mCurrentObjective];
        return objective != null && objective.IsAlive ? objective : null;
    }

    public string GetObjectiveDesc() => isMissionCompleted || isMissionFailed ? "" : GetCurrentObjective()?.ObjectiveDesc ?? "";

    public float GetTimer()
    {
        if (GetCurrentObjective() is not { } objective)
            return 0;
        Log.Info("Time is!: " + objective.delayTimer.ToString(CultureInfo.InvariantCulture));
        return objective.delayTimer;
    }

    public bool GetTimerCompleted()
    {
        if (missionDelayTimerStatus != 2)
            return false;
        missionDelayTimerStatus = 0;
        missionDelayTime = 0;
        Log.Info("Time Completed Send!");
        return true;
    }

    public void StartDelayTimer()
    {
        if (missionDelayTimerStatus != 0)
            return;
        DisableLastQuestion();
        missionDelayTime = GetTimer();
        missionDelayTimerStatus = 1;
        Log.Info("Time Started!: " + missionDelayTime.ToString(CultureInfo.InvariantCulture));
    }

    public void UpdateDelayTimer()
    {
        if (missionDelayTime > 0)
            missionDelayTime -= Time.DeltaTime;
        if (missionDelayTime <= 0 && missionDelayTimerStatus == 1)
        {
            missionDelayTimerStatus = 2;
            Log.Info("Time Completed!");
        }
    }

    public void DisableLastQuestion()
    {
        if (GetCurrentObjective() is { } objective)
            objective.isActive = false;
    }

    public int GetDelayTimerStatus() => missionDelayTimerStatus;

    public void RevertTimer()
    {
        missionDelayTimerStatus = 0;
        missionDelayTime = 0;
    }
}

/// <summary>Done when every object of <see cref="killActors"/> is gone; it lies at the first that still exists.</summary>
public class KR_Mission_DestroyObjects : KR_MissionObjectiveBase
{
    public GameObject?[] killActors = Array.Empty<GameObject?>();

    public override void MissionUpdate()
    {
        if (Actor != null && Actor.IsAlive && !killActors.Any(k => k != null && k.IsAlive))
            SetCompleted(true);
    }

    public override GameObject? GetObjectiveLocation() => killActors.FirstOrDefault(k => k != null && k.IsAlive);
}

/// <summary>Done when <see cref="KR_MissionObjectiveBase.Actor"/> comes closer than <see cref="Radius"/> metres to the objective.</summary>
public class KR_Mission_MoveToPoint : KR_MissionObjectiveBase
{
    public int Radius = 100;

    public override void MissionUpdate()
    {
        if (Actor != null && Actor.IsAlive && Vector3.Distance(Actor.Transform.Position, Transform.Position) < WorldScale.Of((float)Radius))
            SetCompleted(true);
    }

    public override GameObject? GetObjectiveLocation() => GameObject;
}
