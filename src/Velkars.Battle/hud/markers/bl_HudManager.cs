using System.Globalization;
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;
using Velkars.Vehicles;
using Velkars.Vehicles.Network;

namespace Velkars.Hud.Markers;

public enum TypeHud
{
    Increasing = 0,
    Decreasing = 1,
}

/// <summary>
/// Keeps one screen marker for each registered target (<see cref="CreateHud"/>): an icon with its label and
/// distance that follows the target, clamped to the screen's inner margins, pushed to the border when the target
/// is behind the camera, shrinking with distance, pulsing, and showing a player's lost connection. Widgets of
/// removed or destroyed targets go back to a pool and are reused. Distances are measured from
/// <see cref="LocalPlayer"/>; without it nothing is drawn.
/// </summary>
public class bl_HudManager : Behaviour
{
    public const float ShrinkDistance = 2000f;

    public Transform? LocalPlayer;
    public HudMark? _hudMark;
    public float _iconSize = 60f;
    public float _minIconSize = 20f;
    public float _leftOffset = 30f, _rightOffset = 30f, _bottomOffset = 50f, _topOffset = 20f;
    public readonly List<HudWidget> _huds = new();
    public readonly List<HudWidget> _hudsPool = new();
    public bool ApplyTrigonometryHack;
    /// <summary>Follow the local player's vehicle when no one has set <see cref="LocalPlayer"/>.</summary>
    public bool FollowLocalVehicle = true;

    public event Action<HudWidget> OnWidgetAdd = delegate { };

    private Camera? _mainCamera;
    private static readonly WorldLocal<bl_HudManager?> InstanceSlot = new(static () => default!, heldByHost: true);
    private static bl_HudManager? _instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    /// <summary>The manager under <paramref name="canvas"/> (its widgets are drawn there, in screen pixels).</summary>
    public static bl_HudManager Create(Transform canvas)
    {
        var root = RectTransform.Create("TargetMarks", canvas, Vector2.Zero, Vector2.Zero);
        var manager = root.GameObject.AddComponent<bl_HudManager>();
        manager._hudMark = HudMark.Create(root, "TargetMarkTemplate");
        return manager;
    }

    public static bl_HudManager? instance
    {
        get
        {
            if (_instance == null || !EngineObject.IsValid(_instance))
                _instance = FindObjectOfType<bl_HudManager>();
            return _instance;
        }
    }

    public Camera? mainCamera => _mainCamera != null && EngineObject.IsValid(_mainCamera) ? _mainCamera : _mainCamera = Camera.Main;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>Registers <paramref name="info"/>: a widget from the pool or a new one; nothing without a resize distance.</summary>
    public HudWidget? CreateHud(bl_HudInfo info)
    {
        if (info.m_ResizeDistanceStart <= 0)
            return null;
        var widget = GetWidget();
        widget.info = info;
        Handlers.Raise(OnWidgetAdd, widget);
        return widget;
    }

    public HudWidget GetWidget()
    {
        HudWidget widget;
        if (_hudsPool.Count > 0)
        {
            widget = _hudsPool[0];
            _hudsPool.RemoveAt(0);
            if (widget.hud != null) widget.hud.GameObject.SetActive(true);
        }
        else
        {
            var template = _hudMark;
            HudMark mark;
            if (template != null && EngineObject.IsValid(template))
                mark = Instantiate(template.GameObject, Transform).GetComponent<HudMark>()!;
            else
                mark = HudMark.Create(Transform, "TargetMark");
            mark.GameObject.SetActive(true);
            mark.SetFontSize(20);
            widget = new HudWidget { hud = mark };
        }
        _huds.Add(widget);
        return widget;
    }

    /// <summary>Pools the widget of <paramref name="info"/> (the same record); nothing when it has none.</summary>
    public void RemoveHud(bl_HudInfo info)
    {
        var widget = _huds.FirstOrDefault(w => ReferenceEquals(w.info, info));
        if (widget != null)
            PoolWidget(widget);
    }

    public void PoolWidget(HudWidget widget)
    {
        _huds.Remove(widget);
        if (widget.hud != null && EngineObject.IsValid(widget.hud))
            widget.hud.GameObject.SetActive(false);
        widget.info = null;
        if (!_hudsPool.Contains(widget))
            _hudsPool.Add(widget);
    }

    public HudWidget? GetWidgetByTarget(GameObject target) =>
        _huds.FirstOrDefault(w => w.info?.m_Target is { } t && EngineObject.IsValid(t) && t.GameObject == target);

    protected override void LateUpdate() => DrawAll();

    /// <summary>One drawing pass, as after every frame.</summary>
    public void Redraw() => DrawAll();

    private void DrawAll()
    {
        if (FollowLocalVehicle && (LocalPlayer == null || !EngineObject.IsValid(LocalPlayer)) &&
            VehShip.GlobalPlayer is { } local && EngineObject.IsValid(local))
            LocalPlayer = local.Transform;
        if (mainCamera is not { } cam || LocalPlayer == null || !EngineObject.IsValid(LocalPlayer) || _huds.Count == 0)
            return;
        foreach (var widget in _huds.ToList())
        {
            var info = widget.info;
            if (info?.m_Target is { } target && !EngineObject.IsValid(target))
            {
                // The marked object is gone: its widget goes back to the pool for the next registration.
                PoolWidget(widget);
                continue;
            }
            if (widget.hud != null && info?.m_Target is { } t && !info.Hide && t.GameObject.ActiveSelf)
            {
                Pulse(info, Time.DeltaTime);
                Draw(widget, cam, Screen.Width, Screen.Height);
            }
            else if (widget.hud != null && widget.hud.GameObject.ActiveSelf)
                widget.hud.GameObject.SetActive(false);
        }
    }

    /// <summary>Swings the colour's alpha between 0 and 1 at half a unit per second, or holds it at 1.</summary>
    public static void Pulse(bl_HudInfo info, float dt)
    {
        if (!info.isPalpitin)
        {
            info.m_Color = info.m_Color.WithAlpha(1);
            return;
        }
        float a = info.m_Color.A;
        if (a <= 0 || a >= 1)
            info.tip = a > 0;
        info.m_Color = info.m_Color.WithAlpha(info.tip ? a - 0.5f * dt : a + 0.5f * dt);
    }

    /// <summary>Icon size for a target <paramref name="distance"/> metres away: smaller with distance, within the range.</summary>
    public float IconSizeAt(float distance) => Math.Clamp((ShrinkDistance - distance) / ShrinkDistance * _iconSize, _minIconSize, _iconSize);

    /// <summary>
    /// The screen point of a projected target: as projected when in front, otherwise on the border in the mirrored
    /// direction; then clamped to the margins.
    /// </summary>
    public Vector2 ScreenPoint(Vector3 projected, float width, float height)
    {
        float x = projected.X, y = projected.Y;
        if (projected.Z <= 0)
        {
            var c = new Vector2((int)width / 2, (int)height / 2);
            var v = new Vector2(width - x, y - height) - c;
            var n = v.Length() > 0.00001f ? Vector2.Normalize(v) : Vector2.Zero;
            float a = MathF.Acos(Math.Clamp(n.X, -1f, 1f)) * (180f / MathF.PI) * 0.017453292f;
            if (n == Vector2.Zero) a = 0;
            float kx = ApplyTrigonometryHack ? MathF.Cos(a) : 1, ky = ApplyTrigonometryHack ? MathF.Sin(a) : 1;
            x = n.X * width * 0.5f / kx + c.X;
            y = width / height * n.Y * height * 0.5f / ky + c.Y;
        }
        return new Vector2(Math.Clamp(x, _leftOffset, width - _rightOffset), Math.Clamp(y, _bottomOffset, height - _topOffset));
    }

    private void Draw(HudWidget widget, Camera cam, float width, float height)
    {
        var info = widget.info!;
        var hud = widget.hud!;
        var target = info.m_Target!;
        var p = ScreenPoint(cam.WorldToScreenPoint(target.Position), width, height);
        if (!hud.GameObject.ActiveSelf) hud.GameObject.SetActive(true);
        float d = Hud.Metres(Vector3.Distance(LocalPlayer!.Position, target.Position));
        float size = IconSizeAt(d);
        var sprite = info.sprite;
        var color = info.m_Color;
        if (target.GameObject.GetComponent<DisconnectStatusMonitor>() is { } monitor)
        {
            if (monitor.isDisconnected)
            {
                sprite = monitor.disconnectSprite;
                color = monitor.iconColor;
            }
            if (monitor.disconnectSprite != null)
                size = monitor.disconnectSprite.Rect.Width;
        }
        string distance = info.ShowDistance ? string.Format(CultureInfo.InvariantCulture, "{0} m", (int)d) : "";
        float text = (hud._distance?.FontSize ?? HudMark.DefaultFontSize) * 1.25f + 2;
        p = KeepWhole(p, size / 2, string.IsNullOrEmpty(distance) ? 0 : text, string.IsNullOrEmpty(info.m_Text) ? 0 : text, width, height);
        hud.Transform.Position = new Vector3(p.X, p.Y, 0);
        hud.Initialize(sprite, size, info.m_Text, distance);
        hud.ChangeColor(color);
    }

    /// <summary>
    /// Moves a marker's centre inside the margins far enough that the whole marker shows: its icon of half size
    /// <paramref name="half"/>, the distance line above it and the name line below it (each as tall as given).
    /// </summary>
    public Vector2 KeepWhole(Vector2 p, float half, float above, float below, float width, float height)
    {
        float left = _leftOffset + half, right = width - _rightOffset - half;
        float bottom = _bottomOffset + half + below, top = height - _topOffset - half - above;
        return new Vector2(left <= right ? Math.Clamp(p.X, left, right) : width / 2, bottom <= top ? Math.Clamp(p.Y, bottom, top) : height / 2);
    }

    /// <summary>One registered target and its marker widget.</summary>
    public class HudWidget
    {
        public bl_HudInfo? info;
        public HudMark? hud;
    }
}
