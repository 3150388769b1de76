using System.Numerics;
using Velkars.Battle;
using Velkars.Engine.Animation;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.Input;
using Velkars.Engine.Maths;
using Velkars.Engine.Physics;
using Velkars.Engine.Platform;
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
    [NonSerialized] public int CurrentObserveIndex;
    [NonSerialized] private bool _isObserved;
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

    private IEnumerable<ObserverCamera> All() =>
        ObserverCams.Concat(ObserverAnimationCameraList).Concat(ObserverKillCamList).Where(c => c != null);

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

    public void StartRandomObserve() =>
        SetObserverCamera(ObserverCams.Count > 0 ? RandomIndex(ObserverCams.Count) : 0, false, ObserverCameraType.STANDART);

    public void SetObserverByIndex(int index)
    {
        CurrentObserveIndex = index;
        SetObserverCamera(index, true, ObserverCameraType.STANDART);
    }

    public void NextObserve()
    {
        CurrentObserveIndex = CurrentObserveIndex + 1 >= ObserverCams.Count ? 0 : CurrentObserveIndex + 1;
        SetObserverCamera(CurrentObserveIndex, true, ObserverCameraType.STANDART);
    }

    /// <summary>Steps exactly as <see cref="NextObserve"/> does (forward).</summary>
    public void PrevObserve() => NextObserve();

    public void StartAnimObserve() => SetObserverCamera(0, true, ObserverCameraType.ANIMATION);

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
        if (list == null || list.Count == 0)
        {
            Log.Error("No observer cameras!");
            return;
        }
        index = Wrap(index, list.Count);
        var camera = list[index];
        if (camera == null)
        {
            Log.Error("No observer Camera");
            return;
        }
        foreach (var other in All())
            other.Enabled = false;
        camera.Enabled = true;
        if (type == ObserverCameraType.KILLCAMERA)
            (camera as ObserverKillCameraBehaviour)?.NextPlayerTarget();
        _currentCamera = camera;
        if (camera.GetComponent<Animator>() is { } animator)
            animator.SetTrigger(camera.GetAnimationTriggerName());
        if (usesound && camera.GetComponent<Camera>() != null && SwitchSound != null)
            AudioSource.PlayClipAtPoint(SwitchSound, camera.Transform.Position, 1f);
        _isObserved = true;
        CurrentObserveIndex = index;
    }

    /// <summary><paramref name="index"/> wrapped into 0 … count − 1 (negative ones from the end).</summary>
    public static int Wrap(int index, int count) => count <= 0 ? 0 : ((index % count) + count) % count;
}

/// <summary>A spectator camera: a camera and audio listener that are on only while it is the active one; it drifts about its rest pose.</summary>
public class ObserverCamera : Behaviour
{
    public ObserverCameraType ObserverType;
    public string AnimationTriggerName = "FlyAnimation";
    public bool CameraDreif = true;
    public Vector3 DefaultRotation;
    public Vector3 DefaultPosition;

    [NonSerialized] private bool _enabled = true;
    [NonSerialized] private Camera? _camera;
    [NonSerialized] private AudioListener? _audioListener;

    /// <summary>This camera is the active one: its camera and audio listener are on (the component itself keeps running).</summary>
    public new bool Enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            _camera ??= GetComponent<Camera>();
            _audioListener ??= GetComponent<AudioListener>();
            if (_camera != null) _camera.Enabled = value;
            if (_audioListener != null) _audioListener.Enabled = value;
        }
    }

    public void StartObserve() => Enabled = true;
    public void StopObserve() => Enabled = false;
    public string GetAnimationTriggerName() => AnimationTriggerName;

    protected override void Start()
    {
        DefaultPosition = Transform.Position;
        DefaultRotation = Transform.EulerAngles;
    }

    protected override void Update()
    {
        if (_enabled && CameraDreif)
            Drift(Time.Now);
    }

    /// <summary>The drift at game time <paramref name="t"/>: a slow sway about the rest pose.</summary>
    protected void Drift(float t)
    {
        float a = MathF.Sin(t / 3f), b = MathF.Cos(t / 2f) / 3f, c = MathF.Sin(t / 4f);
        Transform.Position = DefaultPosition + new Vector3(b, a / 2f, c);
        Transform.Rotation = Quat.Euler(DefaultRotation + new Vector3(b, a, c));
    }
}

/// <summary>A spectator camera that orbits another player's plane; mouse (or touch) turns it, the wheel (or a pinch) zooms.</summary>
public class ObserverKillCameraBehaviour : ObserverCamera
{
    public Transform? target;
    public float distance = 10f;
    public float xSpeed = 150f, ySpeed = 50f;
    public float yMinLimit = -20f, yMaxLimit = 80f;
    public float xMinLimit = -360f, xMaxLimit = 360f;
    public float distanceMin = 0.5f, distanceMax = 15f;
    public Vector3 offset = new(0, 1.5f, 0);
    public LayerMask IgnoreLayers;
    public Vector3 targetpos;
    public float x, y;

    [NonSerialized] private int _currentPlayerIndex;
    [NonSerialized] private readonly List<VehShip> _allPlayersList = new();
    [NonSerialized] private VehShip? _currentPlayerTarger;

    public VehShip? Watched => _currentPlayerTarger;

    protected override void Start()
    {
        base.Start();
        var angles = Transform.EulerAngles;
        x = angles.Y;
        y = angles.X;
    }

    protected override void Update()
    {
        base.Update();
        RebuildCandidates();
        if (!Enabled)
            return;
        if (_currentPlayerTarger == null || _currentPlayerTarger.Vehicle_GetDeathStatus())
            NextPlayerTarget();
        else
            _currentPlayerTarger._Optimize = false;
    }

    /// <summary>Every vehicle registered with the game mode.</summary>
    public void RebuildCandidates()
    {
        _allPlayersList.Clear();
        if (GameMode.instance == null)
            return;
        foreach (var t in GameMode.instance.Targets)
            if (t != null && t.vehicle != null)
                _allPlayersList.Add(t.vehicle);
    }

    public void NextPlayerTarget()
    {
        if (GetNextObserverPlayer(true) is { } vehicle)
            SetPlayerTarget(vehicle);
    }

    /// <summary>The watched candidate (the next one with <paramref name="calculateNextCamera"/>); a stale index wraps to the list.</summary>
    public VehShip? GetNextObserverPlayer(bool calculateNextCamera)
    {
        var candidates = _allPlayersList.Where(v => v != null && !v._isGlobalPlayer).ToList();
        if (candidates.Count == 0)
            return null;
        int i = ObserverBehaviour.Wrap(_currentPlayerIndex, candidates.Count);
        if (calculateNextCamera)
            i = i + 1 < candidates.Count ? i + 1 : 0;
        _currentPlayerIndex = i;
        var vehicle = candidates[i];
        Log.Info("Observe kill camera on player: " + vehicle.GameObject.Name);
        return vehicle;
    }

    public void SetPlayerTarget(VehShip? player)
    {
        _currentPlayerTarger = player;
        target = player != null ? player.Transform : null;
        if (FrameTarget && player != null && Size(player) is > 0 and var size)
        {
            distanceMin = size * 0.75f;
            distanceMax = size * 12f;
            distance = Math.Clamp(size * 3f, distanceMin, distanceMax);
            offset = new Vector3(0, size * 0.3f, 0);
        }
    }

    /// <summary>Fit the orbit to each watched plane's size (the levels' kill cameras do), instead of the fixed distances.</summary>
    public bool FrameTarget;

    /// <summary>The largest extent of the plane's drawn parts; 0 when it draws nothing.</summary>
    private static float Size(VehShip player)
    {
        float size = 0f;
        foreach (var renderer in player.GetComponentsInChildren<Renderer>())
        {
            var s = renderer.Bounds.Size;
            size = MathF.Max(size, MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
        }
        return size;
    }

    public bool CanEnableKillCamera()
    {
        RebuildCandidates();
        return GetNextObserverPlayer(false) != null;
    }

    protected override void LateUpdate()
    {
        if (!Enabled || target == null)
            return;
        if (!Application.IsMobilePlatform)
        {
            x += Input.GetAxis("Mouse X") * xSpeed * 0.02f;
            y -= Input.GetAxis("Mouse Y") * ySpeed * 0.02f;
            distance = Math.Clamp(distance - 5f * Input.GetAxis("Mouse ScrollWheel"), distanceMin, distanceMax);
        }
        else if (Input.TouchCount == 2)
        {
            Touch t0 = Input.GetTouch(0), t1 = Input.GetTouch(1);
            float prev = ((t0.Position - t0.DeltaPosition) - (t1.Position - t1.DeltaPosition)).Length();
            float now = (t0.Position - t1.Position).Length();
            distance = Math.Clamp(distance - 0.2f * (prev - now), distanceMin, distanceMax);
        }
        else if (Input.TouchCount > 0)
        {
            Touch t0 = Input.GetTouch(0);
            x += t0.DeltaPosition.X;
            y -= t0.DeltaPosition.Y;
        }
        y = ClampAngle(y, yMinLimit, yMaxLimit);
        x = ClampAngle(x, xMinLimit, xMaxLimit);
        Place();
    }

    /// <summary>Puts the camera on its orbit about the target, in front of anything that hides it.</summary>
    public void Place()
    {
        if (target == null)
            return;
        Quaternion r = Quat.Euler(y, x, 0);
        targetpos = target.Position + offset;
        Vector3 position = targetpos + Vector3.Transform(new Vector3(0, 0, -distance), r);
        Transform.Rotation = r;
        Transform.Position = position;
        var lowered = position with { Y = position.Y - 0.9f };
        if (Physics.Linecast(targetpos, lowered, out RaycastHit hit, IgnoreLayers.Value))
            Transform.Position = targetpos - Vector3.Transform(Vector3.UnitZ, r) * hit.Distance;
    }

    /// <summary>An angle below −360 gains 360, one above 360 loses 360, then it is clamped.</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Math.Clamp(angle, min, max);
    }
}
