using System.Numerics;
using System.Collections;
using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.Engine.Maths;
using Velkars.Engine.Physics;
using Velkars.Hud.Markers;
using Velkars.Shared.App;
using Velkars.UI;
using Velkars.Vehicles;
using Velkars.Weapons;
using Velkars.Weapons.Targeting;

namespace Velkars.Battle;

/// <summary>
/// Something vehicles can target: registered with the scene's <see cref="GameMode"/> while enabled. Once the
/// local pilot exists it colours its world marker (green for allies, red for enemies, with distance and
/// off-screen indicators for enemies) and names it: the owner's nickname, or the localised <see cref="_locKey"/>
/// for targets without a network view, followed by the aircraft model in capitals, as in "Ace(HAWK)".
/// </summary>
public class Targetable : NetworkBehaviour
{
    /// <summary>Compute visibility by a line test (the helicopter edition).</summary>
    private static readonly WorldLocal<bool> UseRaycastToCheckVisibilitySlot = new(static () => default!, heldByHost: true);
    public static bool UseRaycastToCheckVisibility { get => UseRaycastToCheckVisibilitySlot.Value; set => UseRaycastToCheckVisibilitySlot.Value = value; }
    /// <summary>Show the health bar on enemy markers (the helicopter edition).</summary>
    private static readonly WorldLocal<bool> EnemiesWithHealthBarSlot = new(static () => default!, heldByHost: true);
    public static bool EnemiesWithHealthBar { get => EnemiesWithHealthBarSlot.Value; set => EnemiesWithHealthBarSlot.Value = value; }

    public event Action<Targetable>? onTargetAdd, onTargetRemove;

    /// <summary>The target does not move: a homing projectile that reaches it always hits.</summary>
    public bool isStationary;

    /// <summary>The target's bounds lie in front of the main camera and on its screen (see <see cref="ProjectToMainScreen"/>).</summary>
    [NonSerialized] public bool IsFitsInCamera;
    /// <summary>The target's bounds projected on the main screen, in pixels from the lower left (read with <see cref="IsFitsInCamera"/>).</summary>
    [NonSerialized] public Engine.Rendering.Rect BoundsProjectionToMainScreen;
    [NonSerialized] private Engine.Rendering.Renderer[]? _renderers;
    private static readonly WorldLocal<int> ProjectedFrameSlot = new(static () => -1, heldByHost: true);
    private static int _projectedFrame { get => ProjectedFrameSlot.Value; set => ProjectedFrameSlot.Value = value; }
    private static readonly WorldLocal<Engine.Rendering.Camera?> ProjectedBySlot = new(static () => default!, heldByHost: true);
    private static Engine.Rendering.Camera? _projectedBy { get => ProjectedBySlot.Value; set => ProjectedBySlot.Value = value; }
    private static readonly Vector3[] Corners = new Vector3[8];

    /// <summary>
    /// Works out, at most once a frame, which of <paramref name="targets"/> the main camera sees: each target's
    /// drawn bounds (its own position without renderers) projected to the screen, fitting when the whole box is
    /// in front of the camera and its projection overlaps the screen.
    /// </summary>
    public static void ProjectToMainScreen(IReadOnlyList<Targetable> targets)
    {
        var camera = Engine.Rendering.Camera.Main;
        if (_projectedFrame == Time.FrameCount && ReferenceEquals(_projectedBy, camera))
            return;
        _projectedFrame = Time.FrameCount;
        _projectedBy = camera;
        foreach (var target in targets)
        {
            if (target == null || !target.IsAlive)
                continue;
            target.IsFitsInCamera = camera != null && target.Project(camera);
        }
    }

    private bool Project(Engine.Rendering.Camera camera)
    {
        _renderers ??= GetComponentsInChildren<Engine.Rendering.Renderer>();
        Engine.Rendering.Bounds? box = null;
        foreach (var r in _renderers)
        {
            if (r == null || !r.IsAlive || !r.Enabled || !r.GameObject.ActiveInHierarchy)
                continue;
            var b = r.Bounds;
            box = box is { } sum ? Engine.Rendering.Bounds.FromMinMax(Vector3.Min(sum.Min, b.Min), Vector3.Max(sum.Max, b.Max)) : b;
        }
        var bounds = box ?? new Engine.Rendering.Bounds(Transform.Position, Vector3.Zero);
        Vector3 min = bounds.Min, max = bounds.Max;
        for (int i = 0; i < 8; i++)
            Corners[i] = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
        float left = float.MaxValue, bottom = float.MaxValue, right = float.MinValue, top = float.MinValue;
        foreach (var corner in Corners)
        {
            var p = camera.WorldToScreenPoint(corner);
            if (p.Z <= 0f)
                return false;
            left = MathF.Min(left, p.X);
            right = MathF.Max(right, p.X);
            bottom = MathF.Min(bottom, p.Y);
            top = MathF.Max(top, p.Y);
        }
        BoundsProjectionToMainScreen = new Engine.Rendering.Rect(left, bottom, right - left, top - bottom);
        var screen = camera.PixelRect;
        return right >= screen.X && left <= screen.X + screen.Width && top >= screen.Y && bottom <= screen.Y + screen.Height;
    }

    /// <summary>Only enemy targets are locked on by vehicles.</summary>
    public TargetibleType _targetibleType = TargetibleType.ENEMY;

    public bool _onlyShowForGlobalPlayer = true;
    /// <summary>Localisation key of the marker name of a target without a network view.</summary>
    public string _locKey = "";
    public Color _greenColor = new(0.46f, 0.92f, 0.376f, 1f);
    public Color _redColor = new(0.973f, 0.23f, 0.282f, 1f);
    public bool VisibleForGlobalPlayer;

    [NonSerialized] private Player? _player;
    [NonSerialized] private Player? _globalPlayer;
    [NonSerialized] private VehShip? _vehicle;
    [NonSerialized] private ITeamProvider? _teamProvider;
    [NonSerialized] private WorldMarker? _navElement;
    [NonSerialized] private Routine? _search;

    public Player? player
    {
        get => _player;
        set => _player = value;
    }

    public VehShip? vehicle => _vehicle;

    [NonSerialized] private CachedComponent<VehShip> _vehicleNow;
    [NonSerialized] private CachedComponent<Player> _playerNow;
    [NonSerialized] private CachedComponent<ITeamProvider> _teamProviderNow;

    /// <summary>The target object's vehicle as it is now (a lookup remembered until its components change).</summary>
    public VehShip? CurrentVehicle => _vehicleNow.Get(GameObject);

    /// <summary>The target object's pilot as it is now.</summary>
    public Player? CurrentPlayer => _playerNow.Get(GameObject);

    /// <summary>What gives the target object its team now.</summary>
    public ITeamProvider? CurrentTeamProvider => _teamProviderNow.Get(GameObject);

    /// <summary>The team of the target object: its vehicle's (a bot's own team), else its team provider's; none without one.</summary>
    public int? CurrentTeam
    {
        get
        {
            if (CurrentVehicle is { } v)
            {
                v.IsAIPlayer();
                return v.Team;
            }
            return CurrentTeamProvider?.Team;
        }
    }

    [NonSerialized] private int _factsFrame = -1;
    [NonSerialized] private FrameFacts _facts;
    [NonSerialized] private VehShip? _factsVehicle;

    /// <summary>What every vehicle's target work asks of a target, read once a frame: teams, pilots and connections change between frames.</summary>
    public readonly record struct FrameFacts(int? Team, bool IsGlobalPlayer, bool IsConnected);

    /// <summary>This frame's <see cref="FrameFacts"/> (read on the first call of the frame).</summary>
    public FrameFacts Facts
    {
        get
        {
            ReadFrameFacts();
            return _facts;
        }
    }

    /// <summary>This frame's vehicle of the target object (read with the <see cref="Facts"/>).</summary>
    public VehShip? FrameVehicle
    {
        get
        {
            ReadFrameFacts();
            return _factsVehicle;
        }
    }

    private void ReadFrameFacts()
    {
        int frame = Time.FrameCount;
        if (_factsFrame == frame)
            return;
        var vehicle = CurrentVehicle;
        _factsVehicle = vehicle;
        _facts = new FrameFacts(CurrentTeam, CurrentPlayer is { } p && p.IsGlobalPlayer, vehicle is not { } v || v.IsConnected);
        _factsFrame = frame;
    }

    public WorldMarker? navElement => _navElement;

    /// <summary>The target has a pilot and that pilot is the local player.</summary>
    public bool IsGlobalPlayer => _player != null && _player.IsGlobalPlayer;

    public bool IsConnected => _vehicle == null || _vehicle.IsConnected;

    /// <summary>On the local vehicle's team (its own target included); false without a local vehicle or a team.</summary>
    public bool IsAllyForLocalPlayer =>
        VehShip.GlobalPlayer is { } local && EngineObject.IsValid(local) && _teamProvider != null && _teamProvider.Team == local.Team;

    public HeatTrap? heatTrap => _vehicle?.heatTrap;

    public Player? GetGlobalPlayer() => _globalPlayer;

    /// <summary>The local pilot's HUD may draw this target: its vehicle (when it has one) is not dead.</summary>
    public bool CanDrawTarget()
    {
        bool a = !_onlyShowForGlobalPlayer || _globalPlayer?.Vehicle is not { } local || local.CanDrawHud();
        return _vehicle != null ? a && !_vehicle.Vehicle_Death : a;
    }

    protected override void Awake()
    {
        _navElement = GetComponent<WorldMarker>();
        _player = GetComponent<Player>();
        _vehicle = GetComponent<VehShip>();
        _teamProvider = GetComponent<ITeamProvider>();
        if (_navElement != null) _navElement.CanDraw = CanDrawTarget;
    }

    protected override void OnEnable()
    {
        AddToTargets();
        if (_navElement != null) _navElement.ShowIndicator = true;
    }

    protected override void Start()
    {
        if (IsGlobalPlayer) return;
        AddToTargets();
        SearchPlayerAgain();
    }

    protected override void OnDisable()
    {
        RemoveFromTargets();
        if (_navElement != null) _navElement.ShowIndicator = false;
    }

    protected override void OnDestroy() => RemoveFromTargets();

    protected override void Update()
    {
        if (!UseRaycastToCheckVisibility)
        {
            VisibleForGlobalPlayer = true;
            return;
        }
        if (VehShip.GlobalPlayer is not { } local || !EngineObject.IsValid(local)) return;
        var from = local.Transform.Position + local.Transform.Forward * 15f;
        VisibleForGlobalPlayer = Physics.Linecast(from, Transform.Position, out var hit, Common.LayerMaskUtils.AllButWaterMask) &&
                                 hit.Collider?.GetComponentInParent<FireableObjects>() != null;
    }

    public void AddToTargets()
    {
        GameMode.instance?.AddTarget(this);
        onTargetAdd?.Invoke(this);
    }

    public void RemoveFromTargets()
    {
        GameMode.instance?.RemoveTarget(this);
        onTargetRemove?.Invoke(this);
    }

    /// <summary>Hides the marker (dead turrets and boats).</summary>
    public void ForceHideHudInfo()
    {
        if (_navElement != null) _navElement.ShowIndicator = false;
    }

    public void OnTeamChanged() => SearchPlayerAgain();

    public override void OnRoomPropertiesUpdate(PropertyTable changed)
    {
        if (changed.ContainsKey(TeamStr.RED) || changed.ContainsKey(TeamStr.BLUE))
            SearchPlayerAgain();
    }

    private void SearchPlayerAgain()
    {
        if (!GameObject.ActiveInHierarchy) return;
        if (_search is { IsRunning: true }) StopRoutine(_search);
        _search = StartRoutine(SearchPlayer());
    }

    private IEnumerator SearchPlayer()
    {
        var mode = GameMode.instance;
        if (mode == null) yield break;
        while (mode.GlobalPlayer == null)
            yield return null;
        _globalPlayer = mode.GlobalPlayer;
        // The local plane is no marker of its own HUD, however often its team is dealt again.
        if (IsGlobalPlayer)
        {
            if (_navElement != null) _navElement.ShowIndicator = false;
            yield break;
        }
        yield return UpdateNavHud();
    }

    private IEnumerator UpdateNavHud()
    {
        var marker = _navElement ??= GetComponent<WorldMarker>();
        if (marker == null) yield break;
        // A bot that carries its side for the player (an army battle's allies and enemies) is shown by that side.
        var side = GetComponent<Bots.ArtifitialIntelegenceTeam>();
        bool ally = side != null ? side.IsAlly : _player != null && _globalPlayer != null && SameTeam(_player, _globalPlayer);
        MarkerLook(marker, ally, EnemiesWithHealthBar);
        side?.ApplyTo(marker);
        string model = "";
        if (_vehicle != null)
        {
            while (_vehicle != null && _vehicle._ship == null)
                yield return new WaitForEndOfFrame();
            if (_vehicle?._ship?.GetKrItem() is { } item)
                model = item.GetDisplayName();
        }
        if (_player?.View is { } view)
        {
            if (view.Owner is { } owner && !string.IsNullOrEmpty(owner.NickName))
                marker.SetName(owner.NickName);
        }
        else if (_locKey.Length > 0)
            marker.NameText = Localized(_locKey);
        marker.NameText = MarkerName(marker.NameText, model);
    }

    /// <summary>
    /// Both pilots are on one team: by their owners' teams in a room; offline (no owners to ask) by their
    /// vehicles' own team numbers.
    /// </summary>
    private static bool SameTeam(Player a, Player b)
    {
        if (NetworkSession.Current?.Client.CurrentRoom != null)
            return a.View.GetTeam() == b.View.GetTeam();
        return a.Vehicle != null && b.Vehicle != null && a.Vehicle.Team == b.Vehicle.Team;
    }

    /// <summary>The colours and extras of an ally's or an enemy's marker.</summary>
    public void MarkerLook(WorldMarker marker, bool ally, bool enemiesWithHealthBar)
    {
        marker.DefaultColor = ally ? _greenColor : _redColor;
        marker.IconColor = marker.DefaultColor;
        marker.NameColor = marker.DefaultColor;
        marker.ShowDistance = marker.OffScreenIndicator = marker.OffScreenDistance = !ally;
        marker.HealthBarActive = !ally && enemiesWithHealthBar;
        marker.IsSetUp = true;
    }

    /// <summary>The marker name with the model in capitals appended in brackets, no space: "Ace" and "Hawk" give "Ace(HAWK)".</summary>
    public static string MarkerName(string name, string model) =>
        model.Length == 0 ? name : name + "(" + model.ToUpperInvariant() + ")";

    private static string Localized(string key) =>
        ContainerHolder.Container.IsRegistred<ILocalization>() && ContainerHolder.Container.Resolve<ILocalization>() is { } loc
            ? loc.Get(key)
            : key;
}
