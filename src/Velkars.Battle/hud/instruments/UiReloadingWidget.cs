using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.UI;
using Velkars.UI;
using Velkars.Vehicles;

namespace Velkars.Hud.Instruments;

/// <summary>The altitude readout.</summary>
public class HudHeightWidget : Behaviour
{
    public Text? _heightText;

    public void Execute(float value)
    {
        if (_heightText != null)
            _heightText.Value = HudTexts.Height(value, HudTexts.Localization);
    }
}

/// <summary>The speed readout.</summary>
public class HudSpeedWidget : Behaviour
{
    public Text? _heightText;

    public void Execute(VehShip? owner, int value)
    {
        if (_heightText != null)
            _heightText.Value = HudTexts.Speed(value);
    }
}

/// <summary>The countdown shown while the plane is outside the battle area.</summary>
public class OutOfMapWarning : Behaviour
{
    public Text? _warningText;

    public void UpdateState(float time)
    {
        if (_warningText != null)
            _warningText.Value = HudTexts.OutOfMap(time, HudTexts.Localization);
    }
}

/// <summary>The incoming-missile warning with its distance; it takes the danger colour when the missile is close.</summary>
public class MissileWarning : Behaviour
{
    public Text? _missileWarningText;
    public Image? _bg;
    public Color32 _originTextColor = new(255, 210, 90, 255);
    public Color32 _dangerTextColor = new(248, 58, 72, 255);

    public void UpdateState(bool isEnable, bool isDanger, int distance)
    {
        GameObject.SetActiveFast(isEnable);
        if (isEnable && _missileWarningText != null)
            _missileWarningText.Value = HudTexts.Missile(distance, HudTexts.Localization);
        Color colour = isDanger ? _dangerTextColor : _originTextColor;
        if (_bg != null)
            _bg.Color = colour;
        if (_missileWarningText != null)
            _missileWarningText.Color = colour;
    }
}

/// <summary>One weapon counter: an icon whose fill shows the reload and the count (or an infinity icon).</summary>
public class UiReloadingWidget : Behaviour
{
    /// <summary>The alpha of the icon and count while the weapon reloads.</summary>
    public const float ReloadingAlpha = 0.3f;

    public float _reloadProcent = 1f;
    public bool _isEmpty;
    public Text? ReloadingTextTitle;
    public Image? ReloadingImageFilled;
    public Image? _infinityIcon;
    public Color ReloadingImageDefaultColor = Color.White;
    public Color ReloadingTextDefaultColor = Color.White;

    public float ReloadProcent
    {
        get => _reloadProcent;
        set
        {
            _reloadProcent = value;
            UpdateReloading();
        }
    }

    public bool IsEmpty => _isEmpty;

    protected override void Start()
    {
        if (ReloadingImageFilled != null)
            ReloadingImageDefaultColor = ReloadingImageFilled.Color;
        if (ReloadingTextTitle != null)
            ReloadingTextDefaultColor = ReloadingTextTitle.Color;
    }

    public void Input(float procent, bool empty)
    {
        ReloadProcent = procent;
        _isEmpty = empty;
    }

    public void Input(string text, float procent, bool empty)
    {
        if (ReloadingTextTitle != null)
            ReloadingTextTitle.Value = text;
        Input(procent, empty);
    }

    public void SetMissleSprite(Sprite? picture)
    {
        if (ReloadingImageFilled != null)
            ReloadingImageFilled.Sprite = picture;
    }

    public bool IsInfinityAmmo
    {
        set
        {
            if (_infinityIcon == null)
                return;
            _infinityIcon.GameObject.SetActiveFast(value);
            ReloadingTextTitle?.GameObject.SetActiveFast(!value);
        }
    }

    /// <summary>Fill by the reload; the count turns red when empty; both fade while reloading.</summary>
    public void UpdateReloading()
    {
        Color icon = ReloadingImageDefaultColor;
        Color text = _isEmpty ? Color.Red : ReloadingTextDefaultColor;
        if (_reloadProcent < 1f)
        {
            icon = ReloadingImageDefaultColor.WithAlpha(ReloadingAlpha);
            text = ReloadingTextDefaultColor.WithAlpha(ReloadingAlpha);
        }
        if (ReloadingImageFilled != null)
        {
            ReloadingImageFilled.FillAmount = _reloadProcent;
            ReloadingImageFilled.Color = icon;
        }
        if (ReloadingTextTitle != null)
            ReloadingTextTitle.Color = text;
    }
}

/// <summary>The laser's charge gauge.</summary>
public class UILaserCharger : Behaviour
{
    public ImgFillDiscreter? _fillDiscreter;
    /// <summary>The plate behind the gauge, shown with it (the empty gauge stays readable).</summary>
    public GameObject? _background;
    [NonSerialized] private Func<float>? _charge;

    protected override void OnEnable() => _background?.SetActive(true);

    protected override void OnDisable() => _background?.SetActive(false);

    /// <summary>Binds the gauge to the laser's current charge (0 to 1).</summary>
    public void Initialize(Func<float> charge) => _charge = charge;

    protected override void Update()
    {
        if (_charge != null && _fillDiscreter != null)
            _fillDiscreter.SetImageFill(_charge());
    }
}
