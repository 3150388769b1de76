using System.Collections;
using System.Numerics;
using Velkars.Battle;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Vehicles;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Hud;

/// <summary>
/// The round radar: after every frame the disc turns with the local player's heading and one blip is placed for
/// each live target within the airframe's radar range, green for allies and red for everybody else.
/// </summary>
public class RadarSystem : Behaviour
{
    /// <summary>A blip of the pool.</summary>
    public sealed record NavImageData(GameObject sceneObject, Image image, RectTransform rect);

    public static readonly Color AllyColor = new(0f, 1f, 0f);
    public static readonly Color EnemyColor = new(1f, 0f, 0f);

    public RectTransform? _radarRect;
    public int _radious = 100;
    public Image? _planeNavImg;

    [NonSerialized] private CanvasGroup? _canvasGroup;
    [NonSerialized] private Player? _player;
    [NonSerialized] private float _scale = 10f;
    [NonSerialized] private readonly List<NavImageData> _planeImages = new();

    /// <summary>World metres per canvas unit.</summary>
    public float Scale => _scale;
    public IReadOnlyList<NavImageData> PlaneImages => _planeImages;
    /// <summary>Blips shown after the last frame.</summary>
    public int VisibleBlips { get; private set; }

    protected override void Awake() => _canvasGroup = GetComponent<CanvasGroup>();

    protected override void Start()
    {
        if (_canvasGroup != null)
            _canvasGroup.Alpha = 0f;
        StartRoutine(Bind());
        StartRoutine(AfterEveryFrame());
    }

    private IEnumerator Bind()
    {
        var second = new WaitForSeconds(1f);
        while (GameMode.instance == null || GameMode.instance.GlobalPlayer == null)
            yield return second;
        _player = GameMode.instance.GlobalPlayer;
        if (_player.Vehicle?._ship is { } ship)
            _scale = ScaleFor(ship.radarSensitivity, _radious);
    }

    /// <summary>World metres per canvas unit of a radar range on a disc of the radius.</summary>
    public static float ScaleFor(int radarSensitivity, int radius) => (float)radarSensitivity / radius;

    /// <summary>The blip's place of a target at <paramref name="offset"/> (horizontal metres), or none beyond the range.</summary>
    public static Vector2? Placement(Vector2 offset, float scale, int radius) =>
        offset.Length() < scale * radius ? offset / scale : null;

    private IEnumerator AfterEveryFrame()
    {
        var endOfFrame = new WaitForEndOfFrame();
        while (true)
        {
            yield return endOfFrame;
            Refresh();
        }
    }

    /// <summary>Turns the disc and places the blips from the current targets.</summary>
    public void Refresh()
    {
        if (_player == null || !IsValid(_player))
        {
            if (_canvasGroup != null)
                _canvasGroup.Alpha = 0f;
            return;
        }
        float yaw = _player.Transform.EulerAngles.Y;
        if (_radarRect != null)
            _radarRect.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, yaw * MathF.PI / 180f);
        DrawBlips();
        if (_canvasGroup != null)
            _canvasGroup.Alpha = _player.Vehicle is { } v && IsValid(v) && v.IsAlive() ? 1f : 0f;
    }

    private void DrawBlips()
    {
        int n = 0;
        var own = _player!.GameObject;
        var playerPos = _player.Transform.Position;
        if (GameMode.instance is { } mode)
        {
            foreach (var target in mode.Targets)
            {
                if (target == null || !IsValid(target) || target.GameObject == own
                    || (target.vehicle is { } v && (v.GameObject == own || v.Vehicle_GetDeathStatus())))
                    continue;
                var p = target.Transform.Position;
                var offset = new Vector2(p.X - playerPos.X, p.Z - playerPos.Z);
                if (Placement(offset, _scale, _radious) is not { } place)
                    continue;
                var blip = Blip(n);
                if (blip == null)
                    break;
                blip.image.Color = target.IsAllyForLocalPlayer ? AllyColor : EnemyColor;
                blip.rect.AnchoredPosition = place;
                n++;
            }
        }
        for (int i = 0; i < _planeImages.Count; i++)
            if (_planeImages[i].sceneObject.ActiveSelf != i < n)
                _planeImages[i].sceneObject.SetActive(i < n);
        VisibleBlips = n;
    }

    private NavImageData? Blip(int index)
    {
        if (_planeNavImg == null || Transform.ChildCount == 0)
            return null;
        while (_planeImages.Count <= index)
        {
            var copy = Instantiate(_planeNavImg.GameObject, Transform.GetChild(0), false);
            copy.SetActive(true);
            _planeImages.Add(new NavImageData(copy, copy.GetComponent<Image>()!, (RectTransform)copy.Transform));
        }
        return _planeImages[index];
    }
}
