using System.Collections;
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.UI;
using Velkars.Vehicles;

namespace Velkars.Hud;

/// <summary>
/// The local helicopter on the map: placed from its world position every quarter second, its heading arrow
/// turned with it, shown while it lives. It also hides the plane radar.
/// </summary>
public class CopterPlayerMarker : Behaviour
{
    public const float StepSeconds = 0.25f;

    [NonSerialized] public CopterRadarRegistry? _registry;
    public RectTransform? _direction;
    public GameObject? _contentGroup;
    [NonSerialized] public RectTransform? _rectTransform, _parent;
    [NonSerialized] private SceneToMap? _preset;

    protected override void Start() => StartRoutine(Follow());

    private IEnumerator Follow()
    {
        _registry ??= CopterRadarRegistry.Instance;
        _preset = _registry.GetPresetForCurrentScene();
        _rectTransform = Transform as RectTransform;
        _parent = Transform.Parent as RectTransform;
        DisableOrvaneRadar();
        var wait = new WaitForSeconds(StepSeconds);
        while (true)
        {
            var vehicle = VehShip.GlobalPlayer;
            if (vehicle != null && IsValid(vehicle))
                Place(vehicle);
            yield return wait;
            vehicle = VehShip.GlobalPlayer;
            if (vehicle == null || !IsValid(vehicle))
                yield break;
            bool alive = vehicle.IsAlive();
            if (_contentGroup != null && _contentGroup.ActiveSelf != alive)
                _contentGroup.SetActive(alive);
        }
    }

    private void Place(VehShip vehicle)
    {
        if (_parent != null && _rectTransform != null && _preset != null)
            FromWorldToRadar(_parent, vehicle.Transform, _rectTransform, _preset.MapSize, Vector2.Zero);
        if (_direction != null)
            _direction.LocalRotation = Quat.Euler(0f, 0f, ArrowAngle(vehicle.Transform.EulerAngles.Y));
    }

    /// <summary>The heading arrow's turn about z for a heading (degrees): −heading, then a quarter turn more.</summary>
    public static float ArrowAngle(float heading) => -heading + 90f;

    /// <summary>Places a map marker for a world transform: its clamped share of the map area, plus an offset.</summary>
    public static void FromWorldToRadar(RectTransform radarRect, Transform worldTransform, RectTransform radarMarker, float mapSize, Vector2 offset) =>
        radarMarker.AnchoredPosition = MapPosition(worldTransform.Position, radarRect.Rect.Width, radarRect.Rect.Height, mapSize, offset);

    /// <summary>offset + (clamp(x / size, ±½) × width, clamp(z / size, ±½) × height).</summary>
    public static Vector2 MapPosition(Vector3 world, float width, float height, float mapSize, Vector2 offset)
    {
        float nx = Math.Clamp(world.X / mapSize, -0.5f, 0.5f);
        float ny = Math.Clamp(world.Z / mapSize, -0.5f, 0.5f);
        return offset + new Vector2(nx * width, ny * height);
    }

    /// <summary>Hides the plane radar of the scene.</summary>
    public static void DisableOrvaneRadar()
    {
        if (FindObjectOfType<RadarSystem>() is { } radar)
            radar.GameObject.SetActive(false);
    }
}
