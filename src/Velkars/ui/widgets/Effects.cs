using System.Collections;
using System.Numerics;
using Velkars.Common;
using Velkars.Engine.Animation;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Engine.UI.Events;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.UI.Widgets;

/// <summary>
/// The step every continuous UI animation takes once a frame: the value moves the fraction speed × frame time
/// (clamped to [0, 1]) of the way to its target, so it approaches without ever snapping.
/// </summary>
public static class UIEasing
{
    public static float Factor(float speed, float dt) => Math.Clamp(speed * dt, 0, 1);

    public static float Step(float current, float target, float speed, float dt) => current + (target - current) * Factor(speed, dt);

    public static Vector3 Step(Vector3 current, Vector3 target, float speed, float dt) => current + (target - current) * Factor(speed, dt);

    public static Color Step(Color current, Color target, float speed, float dt) => Color.LerpUnclamped(current, target, Factor(speed, dt));

    /// <summary>|sin(time × speed)|, the pulse of the attention effects.</summary>
    public static float Pulse(float time, float speed) => MathF.Abs(MathF.Sin(time * speed));
}

/// <summary>An effect that a holder can switch on and off.</summary>
public abstract class UIEffectBase : Behaviour
{
    public abstract void StartEffect();

    public abstract void StopEffect();
}

/// <summary>Starts or stops every listed effect, in list order.</summary>
public class UIEffectHolder : Behaviour
{
    public List<UIEffectBase> effects = new();

    public virtual void StartAllEffects()
    {
        foreach (UIEffectBase effect in effects)
            if (effect != null)
                effect.StartEffect();
    }

    public virtual void StopAllEffects()
    {
        foreach (UIEffectBase effect in effects)
            if (effect != null)
                effect.StopEffect();
    }
}

/// <summary>Eases its image's alpha toward <see cref="neededAlpha"/> while on and back to the alpha it started with while off.</summary>
public class UIAlphaChangerEffect : UIEffectBase
{
    public float neededAlpha;
    public float speed = 5;
    public bool isOn;
    public Image? image;
    public float basicAlpha;

    protected override void Start()
    {
        image ??= GetComponent<Image>();
        if (image != null)
            basicAlpha = image.Color.A;
    }

    public override void StartEffect() => isOn = true;

    public override void StopEffect() => isOn = false;

    protected override void Update()
    {
        if (image != null)
            SetColorLoop(image.Color with { A = isOn ? neededAlpha : basicAlpha });
    }

    public virtual void SetColorLoop(Color target)
    {
        if (image != null)
            image.Color = UIEasing.Step(image.Color, target, speed, Time.DeltaTime);
    }
}

/// <summary>Eases its image's colour toward <see cref="neededColor"/> while on and back to its starting colour while off.</summary>
public class UIColorChangerEffect : UIEffectBase
{
    public Image? image;
    public float speed = 5;
    public Color neededColor = Color.White;
    public Color basicColor;
    public bool isOn;

    protected override void Start()
    {
        image ??= GetComponent<Image>();
        if (image != null)
            basicColor = image.Color;
    }

    public override void StartEffect() => isOn = true;

    public override void StopEffect() => isOn = false;

    protected override void Update() => Step();

    protected virtual void Step() => SetColorLoop(isOn ? neededColor : basicColor);

    public virtual void SetColorLoop(Color target)
    {
        if (image != null)
            image.Color = UIEasing.Step(image.Color, target, speed, Time.DeltaTime);
    }
}

/// <summary>Eases its local scale toward its starting scale × <see cref="scaleMultipler"/> while on and back while off.</summary>
public class UIScaleEffect : UIEffectBase
{
    public bool isOn;
    public float speed = 5;
    public float scaleMultipler = 1.2f;
    public Vector3 basicScale = Vector3.One;
    public Vector3 neededScale = Vector3.One;

    protected override void Start()
    {
        basicScale = Transform.LocalScale;
        neededScale = basicScale * scaleMultipler;
    }

    public override void StartEffect() => isOn = true;

    public override void StopEffect() => isOn = false;

    protected override void Update() =>
        Transform.LocalScale = UIEasing.Step(Transform.LocalScale, isOn ? neededScale : basicScale, speed, Time.DeltaTime);
}

/// <summary>Switches its image to <see cref="colorToChange"/> on start and back on stop, at once.</summary>
public class UIColorChangerImmediately : UIEffectBase
{
    public Image? img;
    public Color colorToChange = Color.White;
    public Color basicColor;

    protected override void Awake()
    {
        img ??= GetComponent<Image>();
        if (img != null)
            basicColor = img.Color;
    }

    public override void StartEffect()
    {
        if (img != null)
            img.Color = colorToChange;
    }

    public override void StopEffect()
    {
        if (img != null)
            img.Color = basicColor;
    }
}

/// <summary>Switches its text to <see cref="colorToChange"/> on start and back on stop, at once.</summary>
public class UITextColorChangerImmediately : UIEffectBase
{
    public Text? textUI;
    public Color colorToChange = Color.White;
    public Color basicColor;

    protected override void Awake()
    {
        textUI ??= GetComponent<Text>();
        if (textUI != null)
            basicColor = textUI.Color;
    }

    public override void StartEffect()
    {
        if (textUI != null)
            textUI.Color = colorToChange;
    }

    public override void StopEffect()
    {
        if (textUI != null)
            textUI.Color = basicColor;
    }
}

/// <summary>On stop, gives every image of its container the listed colour of its place; images beyond the list keep theirs.</summary>
public class UIRightTabResetColorEffect : UIEffectBase
{
    public UIImageContainer? imageContainer;
    public List<Color> basicColors = new();

    protected override void Start() => imageContainer ??= GetComponent<UIImageContainer>();

    public override void StartEffect()
    {
    }

    public override void StopEffect()
    {
        if (imageContainer == null)
            return;
        List<Image> images = imageContainer.Images;
        for (int i = 0; i < images.Count && i < basicColors.Count; i++)
            if (images[i] != null)
                images[i].Color = basicColors[i];
    }
}

/// <summary>Eases its world position toward the showing or the hiding anchor; <see cref="TurnOnShowing"/> flips which.</summary>
public class UIPositionMover : Behaviour
{
    public bool isShowed;
    public float speed = 5;
    public RectTransform? hidingTransform;
    public RectTransform? showingTransform;

    public void TurnOnShowing() => isShowed = !isShowed;

    protected override void Update()
    {
        RectTransform? target = isShowed ? showingTransform : hidingTransform;
        if (target != null)
            Transform.Position = UIEasing.Step(Transform.Position, target.Position, speed, Time.DeltaTime);
    }
}

/// <summary>Eases its local scale toward the view scale while showing and toward the hidden scale while not.</summary>
public class TransformScaler : Behaviour
{
    public Vector3 hiddenScale = Vector3.Zero;
    public Vector3 viewScale = Vector3.One;
    public float speed = 5;
    public bool isShowing;

    /// <summary>Whether the scale is exactly the hidden one.</summary>
    public bool IsHiding => Transform.LocalScale == hiddenScale;

    /// <summary>Whether the scale has shrunk to within a thousandth of the hidden one (the easing approaches it without end).</summary>
    public bool IsHidden => IsHiding || Vector3.Distance(Transform.LocalScale, hiddenScale) < 1e-3f;

    public void Show() => isShowing = true;

    public void Hide() => isShowing = false;

    protected override void Update() =>
        Transform.LocalScale = UIEasing.Step(Transform.LocalScale, isShowing ? viewScale : hiddenScale, speed, Time.DeltaTime);
}

/// <summary>A press shrinks the object away through its scaler and then switches it off; once only.</summary>
public class UIDissapearingByClick : Behaviour, IPointerDownHandler
{
    public TransformScaler? scaler;
    public bool isDisabling;

    protected override void Awake() => scaler ??= GetComponent<TransformScaler>();

    public void OnPointerDown(PointerEventData eventData)
    {
        if (isDisabling || scaler == null)
            return;
        isDisabling = true;
        StartRoutine(Disappear());
    }

    private IEnumerator Disappear()
    {
        scaler!.Hide();
        while (true)
        {
            if (scaler.IsHidden)
            {
                scaler.GameObject.SetActive(false);
                yield break;
            }
            yield return null;
        }
    }
}

/// <summary>A click squeezes the button to <see cref="scaleFactor"/> of its size and lets it spring back; one at a time.</summary>
public class UIButtonClickScaleEffect : Behaviour
{
    public const float CloseEnough = 0.05f;

    public Button? btn;
    public float scaleFactor = 0.8f;
    public float speed = 3;
    public Vector3 basicScale = Vector3.One;
    private Routine? _feedback;

    public bool IsRunning => _feedback != null;

    protected override void Awake()
    {
        btn ??= GetComponent<Button>();
        basicScale = Transform.LocalScale;
        btn?.OnClick.AddListener(Play);
    }

    public void Play()
    {
        if (_feedback != null || !GameObject.ActiveInHierarchy)
            return;
        _feedback = StartRoutine(Feedback());
    }

    private IEnumerator Feedback()
    {
        yield return StepToward(basicScale * scaleFactor);
        yield return StepToward(basicScale);
        Transform.LocalScale = basicScale;
        _feedback = null;
    }

    private IEnumerator StepToward(Vector3 target)
    {
        while (Vector3.Distance(Transform.LocalScale, target) > CloseEnough && GameObject.ActiveInHierarchy)
        {
            Transform.LocalScale = UIEasing.Step(Transform.LocalScale, target, speed, Time.DeltaTime);
            yield return null;
        }
    }

    protected override void OnDisable()
    {
        if (_feedback != null)
            StopRoutine(_feedback);
        _feedback = null;
        Transform.LocalScale = basicScale;
    }
}

/// <summary>Pulses its canvas group's alpha as |sin(game time × speed)|; the alpha it had comes back when it stops.</summary>
public class AlphaPulse : Behaviour
{
    public CanvasGroup? _canvasGroup;
    public float _defaultAlpha = 1;
    public float _speed = 1;

    protected override void Awake()
    {
        _canvasGroup ??= GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        _defaultAlpha = _canvasGroup.Alpha;
    }

    public void Initialize(float speed) => _speed = speed;

    public void Remove() => Destroy(this);

    protected override void LateUpdate()
    {
        if (_canvasGroup != null)
            _canvasGroup.Alpha = UIEasing.Pulse(Time.Now, _speed);
    }

    protected override void OnDisable() => Restore();

    protected override void OnDestroy() => Restore();

    private void Restore()
    {
        if (_canvasGroup != null)
            _canvasGroup.Alpha = _defaultAlpha;
    }
}

public static class AlphaPulseExtension
{
    /// <summary>Makes <paramref name="target"/> pulse at <paramref name="speed"/>; one that pulses already only changes speed.</summary>
    public static AlphaPulse? AddPulseToObj(GameObject? target, float speed)
    {
        if (target == null)
            return null;
        AlphaPulse pulse = target.GetComponent<AlphaPulse>() ?? target.AddComponent<AlphaPulse>();
        pulse._speed = speed;
        return pulse;
    }

    public static void RemovePulseOfObj(GameObject? target) => target?.GetComponent<AlphaPulse>()?.Remove();
}

/// <summary>Flashes its image's alpha as |sin(game time × speed)|, keeping its colour.</summary>
public class ImageColorFlashing : Behaviour
{
    public float _speed = 1;
    public Image? _img;
    public Color color;

    protected override void Awake() => _img ??= GetComponent<Image>();

    protected override void LateUpdate()
    {
        if (_img == null)
            return;
        color = _img.Color with { A = UIEasing.Pulse(Time.Now, _speed) };
        _img.Color = color;
    }
}

/// <summary>Plays scale and alpha curves in a loop of <see cref="_animationLength"/> seconds.</summary>
public class ScalePulse : Behaviour
{
    public AnimationCurve _scaleCurveX = AnimationCurve.EaseInOut(0, 1, 1, 1.1f);
    public AnimationCurve _scaleCurveY = AnimationCurve.EaseInOut(0, 1, 1, 1.1f);
    public AnimationCurve _alphaCurve = AnimationCurve.Constant(0, 1, 1);
    public float _animationLength = 1;
    public CanvasGroup? _canvasGroup;
    public float _timer;

    protected override void Awake() => _canvasGroup ??= GameObject.AddComponent<CanvasGroup>();

    protected override void LateUpdate()
    {
        Transform.LocalScale = new Vector3(_scaleCurveX.Evaluate(_timer), _scaleCurveY.Evaluate(_timer), 1);
        if (_canvasGroup != null)
            _canvasGroup.Alpha = _alphaCurve.Evaluate(_timer);
        _timer += Time.DeltaTime;
        if (_timer > _animationLength && _animationLength > 0)
            _timer -= _animationLength;
    }
}

public enum TweenTargetType
{
    Image = 0,
    Text = 1,
}

public enum TweenStyle
{
    Once = 0,
    Loop = 1,
    PinPong3 = 2,
    PinPong = 3,
}

/// <summary>
/// Fades its image's or text's alpha from <see cref="From"/> toward <see cref="To"/> at <see cref="Speed"/> per
/// second: once, in a loop, or jumping back to the start each time it arrives (a fixed number of times for
/// <see cref="TweenStyle.PinPong3"/>, which then leaves the element opaque and removes itself).
/// </summary>
public class TweenAlpha_StandartGUI : Behaviour
{
    public const float ArrivedWithin = 0.05f;

    public TweenTargetType TweenTarget;
    public TweenStyle Style;
    public float From = 1;
    public float To;
    public float Speed = 0.3f;
    public Color DefaultColor = Color.White;
    public Image? curImage;
    public Text? currentText;
    public float curValue;
    public int PingPongIterationMax = 10;
    public int CurrentPingPongIterations;
    public bool IsCompleted;

    protected override void Start()
    {
        bool hasImage = GetComponent<Image>() != null, hasText = GetComponent<Text>() != null;
        if (hasImage)
            TweenTarget = TweenTargetType.Image;
        if (hasText)
            TweenTarget = TweenTargetType.Text;
        if (hasImage && hasText)
            DefaultColor = TargetColor ?? DefaultColor;
        Reset();
    }

    protected override void OnEnable() => Reset();

    public void Reset()
    {
        curretValue = From;
        IsCompleted = false;
    }

    private Color? TargetColor => TweenTarget == TweenTargetType.Image ? TargetImage?.Color : TargetText?.Color;

    private Image? TargetImage => curImage ??= this.GetComponentSafe<Image>();

    private Text? TargetText => currentText ??= this.GetComponentSafe<Text>();

    public float curretValue
    {
        get => curValue;
        set
        {
            curValue = value;
            Color color = DefaultColor with { A = value };
            if (TweenTarget == TweenTargetType.Image && TargetImage is { } image)
                image.Color = color;
            else if (TweenTarget == TweenTargetType.Text && TargetText is { } text)
                text.Color = color;
        }
    }

    protected override void Update() => Step(Time.DeltaTime);

    public void Step(float dt)
    {
        if (IsCompleted)
            return;
        curretValue = Engine.Maths.Mathf.MoveTowards(curValue, To, Speed * dt);
        if (Style == TweenStyle.Once || MathF.Abs(curValue - To) >= ArrivedWithin)
            return;
        curretValue = From;
        if (Style == TweenStyle.Loop)
            return;
        CurrentPingPongIterations++;
        if (Style == TweenStyle.PinPong3 && CurrentPingPongIterations >= PingPongIterationMax)
        {
            curretValue = 1;
            IsCompleted = true;
            Destroy(this);
        }
    }
}
