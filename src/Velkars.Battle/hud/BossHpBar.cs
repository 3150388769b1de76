/*
 * Drives two battle HUD elements: a kill-reward card that hides itself after a delay, and a health
 * bar that follows one target at a time. The bar starts hidden. Subscribing shows it and hooks the
 * target's health events, which change only the stored rate and the message; the per-frame update
 * then moves the fill and tint towards those stored values. Unsubscribing hides the bar and
 * removes the hooks, and must come before another target can be subscribed.
 */
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Shared.App;
using Velkars.UI;
using Velkars.Vehicles;

namespace Velkars.Hud;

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
        // Each call restarts the countdown: with the default 2 seconds, kills at 10 s and 11 s
        // keep the card up until 13 s, not 12 s.
        _hideTime = Time.Now + _showingTime;
    }

    /// <summary>
    /// The hide time starts at zero, so a card left active without a started effect hides once the
    /// clock passes zero.
    /// </summary>
    protected override void LateUpdate()
    {
        if (Time.Now > _hideTime && GameObject.ActiveSelf)
            GameObject.SetActive(false);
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
        // Every assignment restarts the blend, even when the colour is unchanged.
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
        // Set directly because the events report only later changes, not the health at the moment
        // of subscribing.
        _hpRate = fireable.health / fireable.MaxHealth;
        UpdateProgressMsg(fireable.health);
        fireable.onHealthRateChanged += UpdateProgressBar;
        fireable.onHpChanged += UpdateProgressMsg;
        // The fill starts full and eases down to the real rate in LateUpdate.
        RefreshSliderToMaxValue();
    }

    public void UpdateProgressBar(float hpRate) => _hpRate = hpRate;

    /// <summary>
    /// The hp value is not displayed: the text and its colour depend only on whether the target is
    /// enabled, and no target counts as unlocked. Without a localization the raw term is shown.
    /// </summary>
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

    /// <summary>
    /// Pass the object given to Subscribe, since the handlers are removed from the argument, not
    /// from the stored target.
    /// </summary>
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
        // The rate is compared with the slider's value directly, so both must share one scale. At
        // speed 2 and a 0.02 s frame the fill covers 4% of the gap: from 1 towards 0.5 it moves to
        // 0.98. It stops once within the accuracy.
        if (_slider != null)
            _slider.Value = Ease(_slider.Value, _hpRate, Time.DeltaTime, _sliderAnimationSpeed, accuracy);
        _lerpColorValue += Time.DeltaTime * _colorAnimationSpeed;
        // Blending starts from each image's current colour, so no start colour is stored; at speed
        // 2 the factor reaches 1, the exact target, after half a second.
        foreach (var image in new[] { _sliderImage, _border, _rightBord })
            if (image != null && (Color32)image.Color != _sliderColor)
                image.Color = Color32.Lerp((Color32)image.Color, _sliderColor, Math.Clamp(_lerpColorValue, 0f, 1f));
    }
}
