using System.Collections;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Shared.App;
using Velkars.UI;
using Velkars.Vehicles;

namespace Velkars.Hud;

/// <summary>A group of objects shown together for a fixed time (a later show during the wait does not extend it).</summary>
public class UiNotifciator : Behaviour
{
    public const string NothingToShow = "Nothing to show!";

    public List<GameObject> _viewObjects = new();
    public float _timeToHide = 2f;
    [NonSerialized] private Routine? _hidingRoutine;

    public void ShowNotification()
    {
        if (_viewObjects.Count == 0)
        {
            Log.Warning(NothingToShow);
            return;
        }
        foreach (var go in _viewObjects)
            go.SetActive(true);
        _hidingRoutine ??= StartRoutine(HideLater());
    }

    private IEnumerator HideLater()
    {
        yield return new WaitForSeconds(_timeToHide);
        HideNotification();
    }

    public void HideNotification()
    {
        foreach (var go in _viewObjects)
            go.SetActive(false);
        if (_hidingRoutine != null)
            StopRoutine(_hidingRoutine);
        _hidingRoutine = null;
    }
}

/// <summary>A timed banner with an author line and a description line; a new message replaces the texts and restarts the time.</summary>
public class BattleNotification : Behaviour
{
    public GameObject? _container;
    public Text? _author, _description;
    public float _showingTime = 3f;
    [NonSerialized] private Routine? _hide;

    /// <summary>No banner is up.</summary>
    public bool canShow => _container == null || !_container.ActiveSelf;

    public void ShowNotification(string author, string description)
    {
        Write(_author, author);
        Write(_description, description);
        if (_hide != null)
            StopRoutine(_hide);
        _container?.SetActive(true);
        _hide = StartRoutine(HideLater());
    }

    private static void Write(Text? field, string value)
    {
        if (field == null)
            return;
        field.Value = value;
        field.GameObject.SetActive(value.Length > 0);
    }

    private IEnumerator HideLater()
    {
        yield return new WaitForSeconds(_showingTime);
        _container?.SetActive(false);
        _hide = null;
    }
}

/// <summary>The kill-reward card on the instruments: the reward of a kill, hidden a while after the last one.</summary>
public class MainMenuUiKillEffect : Behaviour
{
    public const string KillEffectTrigger = "KillEffect";

    public Velkars.Engine.Animation.Animator? _animator;
    public Text? _itemName;
    public float _showingTime = 2f;
    [NonSerialized] private float _hideTime;

    public void StartEffect(string header)
    {
        if (_itemName != null)
            _itemName.Value = header;
        _animator?.SetTrigger(KillEffectTrigger);
        _hideTime = Time.Now + _showingTime;
    }

    protected override void LateUpdate()
    {
        if (Time.Now > _hideTime && GameObject.ActiveSelf)
            GameObject.SetActive(false);
    }
}

/// <summary>
/// A text-only kill list with bracket colour codes under the radar: the battle's kill log adds the local player's
/// own kills; the newest <see cref="MaxLines"/> stay until the board is cleared.
/// </summary>
public class UIKillBox : Behaviour
{
    private static readonly WorldLocal<UIKillBox?> InstanceSlot = new(static () => default!, heldByHost: true);
    public static UIKillBox? instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    /// <summary>Lines kept; an older one makes room for a new one.</summary>
    public const int MaxLines = 5;

    public GameObject? UIKillerTemplate;
    public GameObject? UIKillerGrid;
    public GameObject? UIScrollBar;
    [NonSerialized] public List<GameObject> KillerList = new();

    protected override void Start() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    public void AddKillerToBoard(string name, string target, string weapon)
    {
        if (UIKillerGrid == null || UIKillerTemplate == null)
            return;
        var line = Instantiate(UIKillerTemplate, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        line.Transform.SetParent(UIKillerGrid.Transform, false);
        line.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        line.Transform.LocalScale = System.Numerics.Vector3.One;
        line.SetActive(true);
        line.GetComponent<UIKillMessage>()?.SetKillMessage(name, target, weapon);
        KillerList.Add(line);
        // The box shows the newest lines that fit it.
        while (KillerList.Count > MaxLines)
        {
            Destroy(KillerList[0]);
            KillerList.RemoveAt(0);
        }
    }

    public void ClearBoard()
    {
        if (KillerList.Count == 0)
            return;
        foreach (var line in KillerList)
            Destroy(line);
        KillerList.Clear();
    }
}

/// <summary>A kill-box line.</summary>
public class UIKillMessage : Behaviour
{
    private static readonly WorldLocal<int> CntSlot = new(static () => default!, heldByHost: true);
    public static int cnt { get => CntSlot.Value; set => CntSlot.Value = value; }
    public Text? killMessage;

    protected override void Start()
    {
        GameObject.Name = cnt.ToString(System.Globalization.CultureInfo.InvariantCulture);
        cnt++;
    }

    /// <summary>The line's text: killer white, weapon red in brackets, victim white; without a weapon the victim is blue.</summary>
    public static string Format(string killer, string killed, string weapon) =>
        weapon.Length > 0 ? "[ffffff]" + killer + "[ff0000] [" + weapon + "] [ffffff]" + killed : "[ffffff]" + killer + "[0098ff] " + killed;

    public void SetKillMessage(string killer, string killed, string weapon)
    {
        if (killMessage != null)
            killMessage.Value = ToMarkup(Format(killer, killed, weapon));
    }

    /// <summary>The bracket colour codes ("[rrggbb]") as the text's colour markup, so the line shows in its colours.</summary>
    public static string ToMarkup(string line)
    {
        var sb = new System.Text.StringBuilder();
        bool open = false;
        int i = 0;
        while (i < line.Length)
        {
            if (line[i] == '[' && i + 7 < line.Length && line[i + 7] == ']' && line.Substring(i + 1, 6).All(Uri.IsHexDigit))
            {
                if (open)
                    sb.Append("</color>");
                sb.Append("<color=#").Append(line, i + 1, 6).Append('>');
                open = true;
                i += 8;
                continue;
            }
            sb.Append(line[i]);
            i++;
        }
        if (open)
            sb.Append("</color>");
        return sb.ToString();
    }
}

/// <summary>The one health bar of a boss target (a raid's headquarters): the fill eases to its health, the tint to its state.</summary>
public class BossHpBar : Behaviour
{
    public const string OneSubscriber = "HP bar can have only 1 subscriber";

    private static readonly WorldLocal<BossHpBar?> InstanceSlot = new(static () => default!, heldByHost: true);
    public static BossHpBar? instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    public Slider? _slider;
    public Image? _sliderImage, _border, _rightBord;
    public Text? _sliderMsg;
    public Color32 _activeColor = new(230, 70, 50, 255), _blockColor = new(120, 120, 130, 255), _defaultTextColor = new(190, 190, 200, 255);
    public float _sliderAnimationSpeed = 2f, _colorAnimationSpeed = 2f, accuracy = 0.01f;

    [NonSerialized] private FireableObjects? _subscribedFireable;
    [NonSerialized] private float _hpRate, _lerpColorValue;
    [NonSerialized] private Color32 _sliderColor;

    public Color32 sliderColor
    {
        get => _sliderColor;
        set
        {
            _sliderColor = value;
            _lerpColorValue = 0f;
        }
    }

    public float HpRate => _hpRate;

    protected override void Awake()
    {
        instance = this;
        GameObject.SetActive(false);
        if (_sliderImage != null)
            sliderColor = (Color32)_sliderImage.Color;
    }

    public void Subscribe(FireableObjects fireable)
    {
        if (_subscribedFireable != null)
        {
            Log.Error(OneSubscriber);
            return;
        }
        _subscribedFireable = fireable;
        GameObject.SetActive(true);
        _hpRate = fireable.health / fireable.MaxHealth;
        UpdateProgressMsg(fireable.health);
        fireable.onHealthRateChanged += UpdateProgressBar;
        fireable.onHpChanged += UpdateProgressMsg;
        RefreshSliderToMaxValue();
    }

    public void UpdateProgressBar(float hpRate) => _hpRate = hpRate;

    public void UpdateProgressMsg(float hp)
    {
        if (_sliderMsg == null)
            return;
        var texts = ContainerHolder.Container.Resolve<ILocalization>();
        bool unlocked = _subscribedFireable == null || _subscribedFireable.Enabled;
        string term = unlocked ? "RaidStabHpUnlocked" : "RaidStabHpLocked";
        _sliderMsg.Color = unlocked ? Color.White : (Color)_defaultTextColor;
        _sliderMsg.Value = (texts?.Get(term) ?? term).ToUpperInvariant();
    }

    public void UnSubscribe(FireableObjects fireable)
    {
        _subscribedFireable = null;
        GameObject.SetActive(false);
        fireable.onHealthRateChanged -= UpdateProgressBar;
        fireable.onHpChanged -= UpdateProgressMsg;
    }

    public void UpdateState()
    {
        if (_subscribedFireable == null)
            return;
        _hpRate = _subscribedFireable.healthRate;
        UpdateProgressMsg(_subscribedFireable.health);
        sliderColor = _subscribedFireable.Enabled ? _activeColor : _blockColor;
    }

    public void RefreshSliderToMaxValue()
    {
        if (_slider != null)
            _slider.Value = _slider.MaxValue;
    }

    /// <summary>One easing step of the fill from <paramref name="value"/> towards <paramref name="target"/>.</summary>
    public static float Ease(float value, float target, float dt, float speed, float accuracy) =>
        MathF.Abs(value - target) > accuracy ? value + (target - value) * Math.Clamp(dt * speed, 0f, 1f) : value;

    protected override void LateUpdate()
    {
        if (_slider != null)
            _slider.Value = Ease(_slider.Value, _hpRate, Time.DeltaTime, _sliderAnimationSpeed, accuracy);
        _lerpColorValue += Time.DeltaTime * _colorAnimationSpeed;
        foreach (var image in new[] { _sliderImage, _border, _rightBord })
            if (image != null && (Color32)image.Color != _sliderColor)
                image.Color = Color32.Lerp((Color32)image.Color, _sliderColor, Math.Clamp(_lerpColorValue, 0f, 1f));
    }
}
