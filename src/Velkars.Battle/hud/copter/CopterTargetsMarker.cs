using System.Numerics;
using Velkars.Battle;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Hud;

/// <summary>
/// One level's map: the scene's name, the picture (drawn when first asked for) and the side of the square world
/// area the picture shows, centred on the world origin, in world units.
/// </summary>
public sealed record SceneToMap(string SceneName, float MapSize, Func<Sprite?>? Draw = null)
{
    private Sprite? _sprite;
    private bool _drawn;

    public Sprite? Sprite
    {
        get
        {
            if (!_drawn)
            {
                _drawn = true;
                _sprite = Draw?.Invoke();
            }
            return _sprite;
        }
    }
}

/// <summary>
/// The targets on the map: allies, visible enemies and every target of a survival round where they are, in
/// green or red; enemies out of sight blink now and then at a jittered place near where they are.
/// </summary>
public class CopterTargetsMarker : Behaviour
{
    public static readonly Color Ally = new(0f, 1f, 0f, 1f);
    public static readonly Color Enemy = new(1f, 0f, 0f, 1f);

    [NonSerialized] public CopterRadarRegistry? _registry;
    public RectTransform[] _targetMarkers = [];
    public RectTransform? _radar;
    public Image? _mapBackground;
    public float _animSpeed = 3.5f;
    public float _animAmpOffset = -3f;
    public float _animAmpScale = 4f;
    public float _randomOffsetScale = 18f;
    [NonSerialized] public GameMode? gameMode;
    [NonSerialized] public SceneToMap? _preset;
    [NonSerialized] public float[] _animation = [];
    [NonSerialized] public Vector2[] _randomOffset = [];
    /// <summary>Its own random source, so that the game's stream stays untouched.</summary>
    [NonSerialized] public Random Random = new();
    [NonSerialized] private Image?[] _images = [];

    protected override void Start()
    {
        _registry ??= CopterRadarRegistry.Instance;
        _animation = new float[_targetMarkers.Length];
        _randomOffset = new Vector2[_targetMarkers.Length];
        _images = _targetMarkers.Select(m => m?.GetComponent<Image>()).ToArray();
        for (int i = 0; i < _targetMarkers.Length; i++)
        {
            _animation[i] = (float)(Random.NextDouble() * 1000.0);
            _randomOffset[i] = InsideUnitCircle(Random);
        }
        gameMode = GameMode.instance;
        _preset = _registry.GetPresetForCurrentScene();
        if (ReferenceEquals(_preset, _registry.Default))
        {
            GameObject.SetActive(false);
            return;
        }
        if (_mapBackground != null)
            _mapBackground.Sprite = _preset.Sprite;
    }

    public static Vector2 InsideUnitCircle(Random random)
    {
        while (true)
        {
            var v = new Vector2((float)(random.NextDouble() * 2 - 1), (float)(random.NextDouble() * 2 - 1));
            if (v.LengthSquared() <= 1f)
                return v;
        }
    }

    /// <summary>The blink value of an out-of-sight enemy: sin(phase + time × speed) × scale + offset (shown above 0).</summary>
    public static float Blink(float phase, float time, float speed, float scale, float offset) =>
        MathF.Sin(phase + time * speed) * scale + offset;

    /// <summary>A target is drawn where it is: visible, an ally, or any target in a survival round.</summary>
    public static bool Precise(bool visible, bool ally, RoundType round) => visible || ally || round == RoundType.KR_SURVIVAL;

    protected override void Update()
    {
        if (_radar == null || _preset == null)
            return;
        var targets = gameMode?.Targets;
        int count = targets?.Count ?? 0;
        RoundType round = gameMode != null ? gameMode.GetCurrentMode() : RoundType.UNDEFINED;
        for (int i = 0; i < _targetMarkers.Length; i++)
        {
            var marker = _targetMarkers[i];
            if (marker == null)
                continue;
            if (i >= count || targets![i] is not { } target || !IsValid(target))
            {
                if (marker.GameObject.ActiveSelf)
                    marker.GameObject.SetActive(false);
                continue;
            }
            var image = _images[i];
            var vehicle = target.vehicle;
            if (image != null)
            {
                image.Enabled = vehicle == null || (IsValid(vehicle) && vehicle.IsAlive());
                bool ally = target.IsAllyForLocalPlayer;
                var color = ally ? Ally : Enemy;
                if (Precise(target.VisibleForGlobalPlayer, ally, round))
                {
                    image.Color = color.WithAlpha(1f);
                    CopterPlayerMarker.FromWorldToRadar(_radar, target.Transform, marker, _preset.MapSize, Vector2.Zero);
                }
                else
                {
                    float b = Blink(_animation[i], Time.Now, _animSpeed, _animAmpScale, _animAmpOffset);
                    if (b < 0f)
                        _randomOffset[i] = InsideUnitCircle(Random);
                    image.Color = color.WithAlpha(Math.Clamp(b, 0f, 1f));
                    CopterPlayerMarker.FromWorldToRadar(_radar, target.Transform, marker, _preset.MapSize, _randomOffset[i] * _randomOffsetScale);
                }
            }
            if (!marker.GameObject.ActiveSelf)
                marker.GameObject.SetActive(true);
        }
    }
}
