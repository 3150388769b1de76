/*
 * Sorts the scene's ObserverCamera components into three lists by type in Awake, switches them all
 * off, and then activates one on request. The requests by index, next, random, animation and kill
 * camera all end in SetObserverCamera, which records the result in _currentCamera, _isObserved and
 * CurrentObserveIndex. StartObserver follows the configured start mode only once Start has run.
 * StopObserve switches the cameras off again but keeps the index.
 */
using Velkars.Engine.Animation;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;

namespace Velkars.Vehicles.Cameras;

/// <summary>Which list a spectator camera joins.</summary>
public enum ObserverCameraType
{
    STANDART = 0,
    ANIMATION = 1,
    KILLCAMERA = 2,
}

/// <summary>
/// The scene's spectator cameras: fixed cameras that drift gently, animated ones and kill cameras that orbit
/// another player's plane. At most one (with its audio listener) is active. The operations are entry points for
/// the scene's controls; an index outside a list wraps into it.
/// </summary>
public class ObserverBehaviour : Behaviour
{
    public enum StartObserverModeEnum
    {
        Random = 0,
        ByIndex = 1,
    }

    public StartObserverModeEnum StartObserverMode;
    public int StartObserverIndex;
    public List<ObserverCamera> ObserverCams = new();
    public List<ObserverCamera> ObserverAnimationCameraList = new();
    public List<ObserverCamera> ObserverKillCamList = new();
    public AudioClip? SwitchSound;

    [NonSerialized] private ObserverCamera? _currentCamera;
    /// <summary>
    /// One index serves all three lists: after StartAnimObserve it is 0, so NextObserve goes on to
    /// standard camera 1 if there is one.
    /// </summary>
    [NonSerialized] public int CurrentObserveIndex;
    [NonSerialized] private bool _isObserved;
    /// <summary>
    /// Set by Start and cleared by the first StartObserver after it, so that the configured start
    /// mode is applied once.
    /// </summary>
    [NonSerialized] private bool _firstInitialized;

    /// <summary>The random index source (tests fix it).</summary>
    [NonSerialized] public Func<int, int> RandomIndex = count => EngineRandom.Range(0, count);

    public bool IsObserved => _isObserved;

    protected override void Awake()
    {
        ObserverCams.Clear();
        foreach (var camera in FindObjectsOfType<ObserverCamera>())
        {
            switch (camera.ObserverType)
            {
                case ObserverCameraType.STANDART: ObserverCams.Add(camera); break;
                case ObserverCameraType.ANIMATION: ObserverAnimationCameraList.Add(camera); break;
                case ObserverCameraType.KILLCAMERA: ObserverKillCamList.Add(camera); break;
            }
        }
        foreach (var camera in All())
            camera.Enabled = false;
        _isObserved = false;
        _currentCamera = null;
    }

    protected override void Start() => _firstInitialized = true;

    /// <summary>
    /// Built anew from the lists on each enumeration, so later additions are included; null entries
    /// are left out.
    /// </summary>
    private IEnumerable<ObserverCamera> All() =>
        ObserverCams.Concat(ObserverAnimationCameraList).Concat(ObserverKillCamList).Where(c => c != null);

    /// <summary>
    /// With ByIndex and StartObserverIndex 2, the first call after Start shows camera 2 and the
    /// next call a random one; a call made before Start is random too and leaves the configured
    /// start for later.
    /// </summary>
    public void StartObserver()
    {
        if (!_firstInitialized)
        {
            StartRandomObserve();
            return;
        }
        if (StartObserverMode == StartObserverModeEnum.ByIndex)
        {
            CurrentObserveIndex = StartObserverIndex;
            SetObserverCamera(CurrentObserveIndex, true, ObserverCameraType.STANDART);
        }
        else
        {
            StartRandomObserve();
        }
        _firstInitialized = false;
    }

    /// <summary>
    /// An empty list passes 0 instead of asking RandomIndex for a number out of none;
    /// SetObserverCamera then logs the error. The switch is silent.
    /// </summary>
    public void StartRandomObserve() =>
        SetObserverCamera(ObserverCams.Count > 0 ? RandomIndex(ObserverCams.Count) : 0, false, ObserverCameraType.STANDART);

    public void SetObserverByIndex(int index)
    {
        CurrentObserveIndex = index;
        SetObserverCamera(index, true, ObserverCameraType.STANDART);
    }

    /// <summary>
    /// With four cameras, index 3 gives 3 + 1 &gt;= 4 and returns to 0.
    /// </summary>
    public void NextObserve()
    {
        CurrentObserveIndex = CurrentObserveIndex + 1 >= ObserverCams.Count ? 0 : CurrentObserveIndex + 1;
        SetObserverCamera(CurrentObserveIndex, true, ObserverCameraType.STANDART);
    }

    /// <summary>Steps exactly as <see cref="NextObserve"/> does (forward).</summary>
    public void PrevObserve() => NextObserve();

    public void StartAnimObserve() => SetObserverCamera(0, true, ObserverCameraType.ANIMATION);

    /// <summary>
    /// Uses kill camera 0 on each call; what changes is its target, which SetObserverCamera
    /// advances through NextPlayerTarget.
    /// </summary>
    public void NextPlayerObserver()
    {
        Log.Info("Next observe player : " + ObserverKillCamList.Count);
        if (ObserverKillCamList.Count == 0)
            return;
        if (CanStartKillCam())
            SetObserverCamera(0, true, ObserverCameraType.KILLCAMERA);
        else
            Log.Info("Cant enable kill camera");
    }

    /// <summary>
    /// Checks the first kill camera only, the one NextPlayerObserver activates; an entry that is
    /// not an ObserverKillCameraBehaviour counts as unable.
    /// </summary>
    public bool CanStartKillCam()
    {
        var first = ObserverKillCamList.Count > 0 ? ObserverKillCamList[0] : null;
        if (first == null)
        {
            Log.Error("No kill cam");
            return false;
        }
        return first is ObserverKillCameraBehaviour kill && kill.CanEnableKillCamera();
    }

    public void StopObserve()
    {
        foreach (var camera in All())
            camera.Enabled = false;
        _isObserved = false;
        _currentCamera = null;
    }

    public ObserverCamera? GetCurrentObserveCamera() => _currentCamera;

    /// <summary>Switches to the camera at <paramref name="index"/> (wrapped into the list) of the list of <paramref name="type"/>.</summary>
    public void SetObserverCamera(int index, bool usesound, ObserverCameraType type)
    {
        List<ObserverCamera>? list = type switch
        {
            ObserverCameraType.KILLCAMERA => ObserverKillCamList,
            ObserverCameraType.ANIMATION => ObserverAnimationCameraList,
            ObserverCameraType.STANDART => ObserverCams,
            _ => null,
        };
        // Leaves before anything is switched off, so a failed request keeps the current camera
        // running; the null check below does the same.
        if (list == null || list.Count == 0)
        {
            Log.Error("No observer cameras!");
            return;
        }
        // With four cameras, 5 becomes 1 and -1 becomes 3.
        index = Wrap(index, list.Count);
        var camera = list[index];
        if (camera == null)
        {
            Log.Error("No observer Camera");
            return;
        }
        // Everything goes off before the chosen camera goes on, across all three lists, so two
        // cameras or audio listeners are not left on together.
        foreach (var other in All())
            other.Enabled = false;
        camera.Enabled = true;
        if (type == ObserverCameraType.KILLCAMERA)
            (camera as ObserverKillCameraBehaviour)?.NextPlayerTarget();
        _currentCamera = camera;
        // The trigger is set on every switch, also when the same camera is chosen again.
        if (camera.GetComponent<Animator>() is { } animator)
            animator.SetTrigger(camera.GetAnimationTriggerName());
        // Played at the new camera's position, after its audio listener, if it has one, was
        // switched on.
        if (usesound && camera.GetComponent<Camera>() != null && SwitchSound != null)
            AudioSource.PlayClipAtPoint(SwitchSound, camera.Transform.Position, 1f);
        _isObserved = true;
        // Stores the wrapped index, replacing the raw one a caller may have put there, so that
        // NextObserve counts on from a valid place.
        CurrentObserveIndex = index;
    }

    /// <summary><paramref name="index"/> wrapped into 0 … count − 1 (negative ones from the end).</summary>
    public static int Wrap(int index, int count) => count <= 0 ? 0 : ((index % count) + count) % count;
}
