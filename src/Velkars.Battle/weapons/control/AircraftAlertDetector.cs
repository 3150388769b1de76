using System.Collections;
using System.Numerics;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Vehicles;
using Velkars.Weapons.Projectiles;

namespace Velkars.Weapons.Control;

/// <summary>
/// A vehicle's incoming-missile list. Guided projectiles launched at the vehicle register here and leave when
/// they end. The alert flag holds while at least one is registered (bots read it to fire flares); on the local
/// player's own vehicle it also drives the missile warning: a looping alarm at volume 0.8 while alerted, and the
/// HUD's warning with the distance of the nearest missile, looked up once a second.
/// </summary>
public class AircraftAlertDetector : Behaviour
{
    public const float AlarmVolume = 0.8f;
    /// <summary>Seconds between two nearest-missile searches.</summary>
    public const float SearchInterval = 1f;

    public VehShip? Vehicle;
    public AudioClip? _alertSound;
    [NonSerialized] public AudioSource? _alertSource;
    [NonSerialized] private readonly List<WeapBullet> _detectedLaunches = new();
    [NonSerialized] private Transform? _nearestRocket;
    [NonSerialized] private bool _detectedAlert;
    [NonSerialized] private VehShip? _subscribed;

    /// <summary>The HUD's missile warning changed: shown, and the nearest missile's whole-metre distance (0 without one).</summary>
    public event Action<bool, int> onMissileWarning = delegate { };

    // ---- state for the HUD and bots ------------------------------------------------------------------------

    /// <summary>At least one missile is registered.</summary>
    public bool HasAlert() => _detectedAlert;
    /// <summary>The HUD's missile warning is shown (local player's vehicle only).</summary>
    public bool MissileWarning { get; private set; }
    /// <summary>Whole metres to the nearest registered missile (halves to even), 0 without one.</summary>
    public int MissileDistance { get; private set; }
    /// <summary>The alarm loop's volume now.</summary>
    public float AlarmLevel => _alertSource?.Volume ?? 0f;
    /// <summary>The nearest registered missile as last searched, or none.</summary>
    public Transform? NearestMissile => _nearestRocket;
    public int MissileCount => _detectedLaunches.Count;

    private bool IsLocal => Vehicle != null && IsValid(Vehicle) && Vehicle._isGlobalPlayer;

    /// <summary>The detector of <paramref name="vehicle"/>, added to it when it has none.</summary>
    public static AircraftAlertDetector Of(VehShip vehicle)
    {
        var detector = vehicle.GetComponent<AircraftAlertDetector>() ?? vehicle.GameObject.AddComponent<AircraftAlertDetector>();
        detector.Vehicle ??= vehicle;
        return detector;
    }

    protected override void Awake() => Vehicle ??= GetComponent<VehShip>();

    protected override void Start()
    {
        if (!IsLocal)
            return;
        _alertSound ??= AudioSynth.Tone("Missile alarm", 1200f, 0.25f, Waveform.Square, 0.4f);
        _alertSource = GameObject.AddComponent<AudioSource>();
        _alertSource.Clip = _alertSound;
        _alertSource.Loop = true;
        _alertSource.Volume = 0f;
        _alertSource.Pitch = 1f;
        _alertSource.Play();
        _subscribed = Vehicle;
        _subscribed!.OnRespawn += OnVehicleRespawn;
        StartRoutine(SearchEachSecond());
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null)
            _subscribed.OnRespawn -= OnVehicleRespawn;
    }

    private void OnVehicleRespawn(VehShip vehicle)
    {
        if (vehicle._isGlobalPlayer)
            RemoveAllAlerts();
    }

    private IEnumerator SearchEachSecond()
    {
        while (true)
        {
            FindNearest();
            yield return new WaitForSeconds(SearchInterval);
        }
    }

    protected override void LateUpdate() => AlertUpdate();

    /// <summary>Registers an incoming missile.</summary>
    public void AddAlert(WeapBullet projectile)
    {
        _detectedLaunches.Add(projectile);
        if (IsLocal)
            Vehicle!.QueueVoice(AircraftVoiceComputer.VOICE_MISSILE);
        FindNearest();
        AlertUpdate();
    }

    /// <summary>Removes every entry of the missile.</summary>
    public void RemoveAlert(WeapBullet projectile)
    {
        _detectedLaunches.RemoveAll(p => ReferenceEquals(p, projectile));
        if (IsLocal && Vehicle!.VoiceComputer is { } voice)
            voice.RemoveVoice(voice.GetVoice(AircraftVoiceComputer.VOICE_MISSILE));
        FindNearest();
        AlertUpdate();
    }

    public void RemoveAllAlerts()
    {
        _detectedLaunches.Clear();
        _nearestRocket = null;
        AlertUpdate();
    }

    /// <summary>Drops ended missiles and keeps the nearest (the earliest registered on a tie).</summary>
    public void FindNearest()
    {
        _detectedLaunches.RemoveAll(p => !IsValid(p) || !p.GameObject.ActiveInHierarchy);
        _nearestRocket = null;
        if (_detectedLaunches.Count == 0)
            return;
        Vector3 here = Transform.Position;
        float best = float.PositiveInfinity;
        foreach (var p in _detectedLaunches)
        {
            float d = Vector3.Distance(p.Transform.Position, here);
            if (d < best)
            {
                best = d;
                _nearestRocket = p.Transform;
            }
        }
    }

    /// <summary>The alert flag; on the local player's vehicle the alarm volume and the HUD warning.</summary>
    public void AlertUpdate()
    {
        _detectedAlert = _detectedLaunches.Count > 0;
        if (!IsLocal)
            return;
        if (_alertSource != null)
            _alertSource.Volume = _detectedAlert ? AlarmVolume : 0f;
        float distance = IsValid(_nearestRocket) ? Vector3.Distance(_nearestRocket!.Position, Transform.Position) : 0f;
        int shown = (int)Mathf.Round(distance);
        if (MissileWarning != _detectedAlert || MissileDistance != shown)
        {
            MissileWarning = _detectedAlert;
            MissileDistance = shown;
            onMissileWarning(_detectedAlert, shown);
        }
    }
}
