using System.Numerics;
using Velkars.Battle;
using Velkars.Content;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;
using Velkars.UI;
using Velkars.Vehicles;
using Velkars.Weapons.Targeting;

namespace Velkars.Hud.Markers;

/// <summary>
/// The battle's world markers, drawn after every frame on the battle canvas (in screen pixels): the red lock box
/// that shrinks onto the local player's sight target, and for every flying carrier its own marker, its turrets'
/// and its landing route (the entry, the route lights and the landing spot) guiding the player in to land.
/// Carrier markers come from a pool of <see cref="HudMark"/> widgets that only grows; each kind is described by
/// a <see cref="UIMark"/> whose distance bands pick the picture and fade it as the player comes close.
/// </summary>
public class Hud : Behaviour
{
    public const int KindTurret = 0, KindCarrier = 1, KindRoute = 2, KindSpotLanding = 3, KindEntry = 4;
    public const string LandingZoneKey = "landing_zone";
    public static readonly Color LockColor = new(0.97f, 0.227f, 0.282f, 1f);
    public static readonly Color RouteTooFast = new(1f, 0f, 0f, 1f);

    private static readonly WorldLocal<Hud?> InstanceSlot = new(static () => default!, heldByHost: true);
    public static Hud? instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    /// <summary>The marker kinds by <see cref="KindTurret"/> … <see cref="KindEntry"/>.</summary>
    public List<UIMark?> UIMarkList = new();
    /// <summary>The local player's vehicle; it writes itself here when it starts.</summary>
    public VehShip? Vehicle;
    public Color defColor = new(0.55f, 0.9f, 1f, 1f);
    /// <summary>The lock box, also the template of every pooled carrier marker.</summary>
    public HudMark? _hudMark;
    public Vector2 _tMaxSize = new(300, 300);
    public Vector2 _tMinSize = new(60, 60);
    public float _tAnimationTime = 1f;
    public float _tAnimationProgress;
    public readonly List<HudMark> _motherShipHuds = new();
    public int _usingMarks;
    public bool _drawHud = true;
    public float _hitLightning;
    private Camera? _mainCamera;
    private Targetable? _prevTarget;

    /// <summary>The markers under <paramref name="canvas"/> with the standard kinds and bands.</summary>
    public static Hud Create(Transform canvas)
    {
        var root = RectTransform.Create("WorldMarks", canvas, Vector2.Zero, Vector2.Zero);
        var hud = root.GameObject.AddComponent<Hud>();
        hud._hudMark = HudMark.Create(root, "SightTarget");
        hud._hudMark.Initialize(HudSprites.LockBox, null, "", "");
        hud.UIMarkList = StandardKinds();
        return hud;
    }

    /// <summary>
    /// The standard kinds. Turrets show only within 1200 m, fading out as the player closes in; the carrier shows
    /// at any range, fading in its last 400 m as its hull fills the view; the route lights and the spot show
    /// from 2500 m, the entry from anywhere and fades only in its last 250 m.
    /// </summary>
    public static List<UIMark?> StandardKinds() =>
    [
        UIMark.Of(new UIMark.MarkLod { sprite = HudSprites.TurretMark, DistanceMin = 0, DistanceMax = 1200, AlphaDistance = true, AlphaError = 0.3f }),
        UIMark.Of(new UIMark.MarkLod { sprite = HudSprites.CarrierMark, DistanceMin = 0, DistanceMax = 1600, AlphaDistance = true, AlphaError = 0.25f },
                  new UIMark.MarkLod { sprite = HudSprites.CarrierMark, DistanceMin = 1601, DistanceMax = 100000 }),
        UIMark.Of(new UIMark.MarkLod { sprite = HudSprites.RouteMark, DistanceMin = 0, DistanceMax = 2500 }),
        UIMark.Of(new UIMark.MarkLod { sprite = HudSprites.LandingSpotMark, DistanceMin = 0, DistanceMax = 2500 }),
        UIMark.Of(new UIMark.MarkLod { sprite = HudSprites.LandingEntryMark, DistanceMin = 0, DistanceMax = 1000, AlphaDistance = true, AlphaError = 0.05f },
                  new UIMark.MarkLod { sprite = HudSprites.LandingEntryMark, DistanceMin = 1001, DistanceMax = 100000 }),
    ];

    public Camera? mainCamera => _mainCamera != null && EngineObject.IsValid(_mainCamera) ? _mainCamera : _mainCamera = Camera.Main;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void SetEnableDraw(bool state) => _drawHud = state;

    public void HitTarget() => _hitLightning = 1f;

    /// <summary>The lock box's size and opacity <paramref name="progress"/> seconds after a target was locked.</summary>
    public static (Vector2 size, float alpha) LockBox(float progress, float animationTime, Vector2 maxSize, Vector2 minSize, float gameTime)
    {
        float t = animationTime > 0 ? Math.Clamp(progress, 0, animationTime) / animationTime : 1;
        var size = Vector2.Lerp(maxSize, minSize, t);
        float alpha = t < 1 ? t : MathF.Abs(MathF.Sin(3 * gameTime));
        return (size, alpha);
    }

    /// <summary>World units as whole metres (truncated), the marker bands' measure.</summary>
    public static int Metres(float units) => (int)(units / WorldScale.PerMetre);

    protected override void LateUpdate() => DrawThisFrame();

    private int _drawnFrame = -1;

    /// <summary>
    /// This frame's markers, drawn once a frame: the enemy markers' view asks for them before it places its own
    /// names, whichever of the two runs first.
    /// </summary>
    public void DrawThisFrame()
    {
        if (_drawnFrame == Time.FrameCount)
            return;
        _drawnFrame = Time.FrameCount;
        if (!_drawHud)
            return;
        // A local vehicle that started before the markers existed is taken up here.
        if ((Vehicle == null || !EngineObject.IsValid(Vehicle)) && VehShip.GlobalPlayer is { } local && EngineObject.IsValid(local))
            Vehicle = local;
        _usingMarks = 0;
        _drawnKinds.Clear();
        _drawnDistances.Clear();
        if (Vehicle != null && EngineObject.IsValid(Vehicle) && !Vehicle.Vehicle_GetDeathStatus())
        {
            DrawSightTarget(Vehicle.GetProximalToSightTarget());
            DrawMotherships();
        }
        else if (_hudMark != null && _hudMark.GameObject.ActiveSelf)
            _hudMark.GameObject.SetActive(false);
        for (int i = _usingMarks; i < _motherShipHuds.Count; i++)
            if (_motherShipHuds[i].GameObject.ActiveSelf)
                _motherShipHuds[i].GameObject.SetActive(false);
        DeclutterNames();
    }

    // ---- names kept clear of each other and of the HUD's panels ---------------------------------------------

    /// <summary>How many frames the list of HUD panels the names keep clear of is kept before it is looked up again.</summary>
    public const int PanelLookupFrames = HudPanels.LookupFrames;
    /// <summary>A name fainter than this takes no room (it has faded out close in).</summary>
    public const float InvisibleAlpha = 0.05f;

    // The gun sight and the aim ring too: the name of what the plane flies at would sit unreadably under them.
    private readonly HudPanels _panels = new(withSights: true);
    private readonly List<int> _drawnKinds = new();
    private readonly List<float> _drawnDistances = new();

    /// <summary>
    /// The markers drawn this frame that other marker texts keep clear of: each one's picture (none when it is
    /// hidden or faded out), its name when it shows one, and its distance from the camera.
    /// </summary>
    public IEnumerable<(Rect? Picture, Text? Name, float Distance)> Drawn()
    {
        int count = Math.Min(Math.Min(_usingMarks, _drawnDistances.Count), _motherShipHuds.Count);
        for (int i = 0; i < count; i++)
        {
            var mark = _motherShipHuds[i];
            if (!mark.GameObject.ActiveSelf)
                continue;
            var img = mark._img;
            Rect? picture = img != null && img.GameObject.ActiveInHierarchy && img.Color.A >= InvisibleAlpha && img.RectTransform.SizeDelta != Vector2.Zero
                ? HudPanels.ScreenRect(img.RectTransform, null) : null;
            var label = mark._label;
            bool named = label != null && label.GameObject.ActiveInHierarchy && label.Value.Length > 0 && label.Color.A >= InvisibleAlpha;
            yield return (picture, named ? label : null, _drawnDistances[i]);
        }
    }

    /// <summary>Which names win a place first: the landing zone, then the carrier, then its turrets.</summary>
    private static int NamePriority(int kind) => kind switch { KindEntry => 0, KindCarrier => 1, KindTurret => 3, _ => 2 };

    /// <summary>Screen pixels between a name and its marker's picture when it moves to one side.</summary>
    public const float NameGap = 3f;

    /// <summary>
    /// The names of this frame's markers, the landing zone's first, then the carrier's, then its turrets' in
    /// drawing order. No name covers a marker's picture (its own or another's), a HUD panel (the altitude and
    /// speed plates, the radar, the leaders, the counters, the gun sight, the aim ring) or a name already placed:
    /// it takes the first free place under its picture, above it, right or left of it, and is hidden for the frame
    /// where none is free, while its picture stays; once the view opens up it shows again.
    /// </summary>
    private void DeclutterNames()
    {
        if (_usingMarks == 0)
            return;
        int count = Math.Min(_usingMarks, _drawnKinds.Count);
        var taken = _panels.Shown();
        var pictures = new Rect?[count];
        for (int i = 0; i < count; i++)
        {
            var img = _motherShipHuds[i]._img;
            if (img != null && img.GameObject.ActiveInHierarchy && img.Color.A >= InvisibleAlpha && img.RectTransform.SizeDelta != Vector2.Zero)
                taken.Add((pictures[i] = HudPanels.ScreenRect(img.RectTransform, null)).Value);
        }
        var order = Enumerable.Range(0, count).OrderBy(i => NamePriority(_drawnKinds[i])).ToList();
        var places = new List<IReadOnlyList<Rect>?>(order.Count);
        foreach (int i in order)
        {
            var label = _motherShipHuds[i]._label;
            bool shown = label != null && label.GameObject.ActiveSelf && label.Color.A >= InvisibleAlpha;
            places.Add(shown ? NamePlaces(HudPanels.ScreenRect(label!.RectTransform, label.PreferredWidth), pictures[i]) : null);
        }
        var chosen = HudPanels.Place(places, taken);
        for (int k = 0; k < chosen.Count; k++)
        {
            if (places[k] is not { } candidates)
                continue;
            var label = _motherShipHuds[order[k]]._label!;
            if (chosen[k] < 0)
                label.GameObject.SetActive(false);
            else if (chosen[k] > 0)
                HudPanels.MoveBy(label.RectTransform, candidates[chosen[k]].Center - candidates[0].Center);
        }
    }

    /// <summary>
    /// The places a name may take, in order: where it is (under its picture), above the picture, right of it, left
    /// of it; only where it is for a marker without a picture.
    /// </summary>
    public static IReadOnlyList<Rect> NamePlaces(Rect name, Rect? picture)
    {
        if (picture is not { } p)
            return [name];
        var centre = p.Center;
        Rect At(float x, float y) => new(x - name.Width / 2, y - name.Height / 2, name.Width, name.Height);
        return
        [
            name,
            At(name.Center.X, 2 * centre.Y - name.Center.Y),
            At(p.XMax + NameGap + name.Width / 2, centre.Y),
            At(p.X - NameGap - name.Width / 2, centre.Y),
        ];
    }

    /// <summary>
    /// Which of the <paramref name="names"/> (screen rectangles in drawing order, none for a marker without a
    /// visible name) may show: each that overlaps neither a <paramref name="panels"/> rectangle nor a name kept
    /// before it.
    /// </summary>
    public static List<bool> KeepClear(IReadOnlyList<Rect?> names, IEnumerable<Rect> panels) => HudPanels.KeepClear(names, panels);

    /// <summary>The lock box over the target of <paramref name="record"/> (hidden without one).</summary>
    public void DrawSightTarget(VehicelTargetibles? record)
    {
        if (_hudMark == null)
            return;
        var target = record?.target;
        if (target != null && !EngineObject.IsValid(target))
            target = null;
        if (target != _prevTarget)
        {
            _prevTarget = target;
            _tAnimationProgress = 0;
        }
        var cam = mainCamera;
        var screen = target != null && cam != null ? cam.WorldToScreenPoint(target.Transform.Position) : Vector3.Zero;
        // A target behind the camera would project mirrored into the view: the box is hidden until it is ahead.
        bool show = target != null && screen.Z > 0;
        if (_hudMark.GameObject.ActiveSelf != show)
            _hudMark.GameObject.SetActive(show);
        if (target == null)
            return;
        var (size, alpha) = LockBox(_tAnimationProgress, _tAnimationTime, _tMaxSize, _tMinSize, Time.Now);
        _tAnimationProgress += Time.DeltaTime;
        if (!show)
            return;
        _hudMark.Initialize(HudSprites.LockBox, null, "", "");
        if (_hudMark.GetImage() is { } img)
            img.RectTransform.SizeDelta = size;
        _hudMark.ChangeColor(LockColor.WithAlpha(alpha));
        _hudMark.Transform.Position = new Vector3(screen.X, screen.Y, 0);
    }

    private void DrawMotherships()
    {
        var v = Vehicle!;
        if (Mothership.motherships.Count == 0 || v.GetLandingComplete())
            return;
        var from = v.Transform.Position;
        bool landing = v.GetLandingProcess();
        foreach (var carrier in Mothership.motherships)
        {
            if (carrier == null || !EngineObject.IsValid(carrier))
                continue;
            if (!landing)
            {
                var at = carrier.Transform.Position;
                DrawUIMark(KindCarrier, at, defColor, Metres(Vector3.Distance(from, at)), Localize(carrier.GetMothrshipName()));
                foreach (var turret in carrier.GetWeapons())
                    if (turret != null && EngineObject.IsValid(turret) && turret.IsEnabled() && turret.TurretPlace is { } place)
                        DrawUIMark(KindTurret, place.Position, defColor, Metres(Vector3.Distance(from, place.Position)), turret.GetWeaponName());
            }
            var way = carrier.LandingWay;
            if (way.Count == 0)
                continue;
            if (!carrier.EmptyLanding() && carrier.GetParkingShip() != v)
                continue;
            if (v.GetLandinBlock())
                continue;
            var route = v.GetLandingSpeedOptimal() >= v.GetSpeed() ? defColor : RouteTooFast;
            if (carrier.GetLandingStage())
                foreach (var point in carrier.GetLandingWaypointList())
                    if (point != null)
                        DrawUIMark(KindRoute, point.Position, route, Metres(Vector3.Distance(from, point.Position)), "");
            if (!landing && way[0] is { } entry)
                DrawUIMark(KindEntry, entry.Position, defColor, Metres(Vector3.Distance(from, entry.Position)), Localize(LandingZoneKey));
            if (way[^1] is { } spot)
                DrawUIMark(landing ? KindSpotLanding : KindRoute, spot.Position, landing ? route : defColor, Metres(Vector3.Distance(from, spot.Position)), "");
        }
    }

    private static string Localize(string key)
    {
        string? text = LocalizationManager.GetTranslation(key);
        return string.IsNullOrEmpty(text) ? key : text;
    }

    /// <summary>Draws one marker of kind <paramref name="kind"/> at a world point, in the band for the distance.</summary>
    public void DrawUIMark(int kind, Vector3 position, Color color, int distance, string name)
    {
        if (kind < 0 || kind >= UIMarkList.Count || UIMarkList[kind] is not { } mark || mark.MarkList.Count == 0)
            return;
        if (mainCamera is not { } cam)
            return;
        var screen = cam.WorldToScreenPoint(position);
        if (screen.Z <= 0)
            return;
        if (mark.BandFor(distance) is not { } band)
            return;
        float alpha = band.AlphaFor(distance);
        HudMark marker;
        if (_usingMarks < _motherShipHuds.Count)
        {
            marker = _motherShipHuds[_usingMarks];
            if (!marker.GameObject.ActiveSelf)
                marker.GameObject.SetActive(true);
        }
        else
        {
            marker = HudMark.Create(Transform, "CarrierMark");
            marker.GameObject.SetActive(true);
            _motherShipHuds.Add(marker);
        }
        marker.Initialize(band.sprite, null, name, "");
        marker.ChangeColor(color.WithAlpha(alpha));
        marker.Transform.Position = new Vector3(screen.X, screen.Y, 0);
        _usingMarks++;
        _drawnKinds.Add(kind);
        _drawnDistances.Add(Vector3.Distance(cam.Transform.Position, position));
    }
}
