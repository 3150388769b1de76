using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Events;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.UI;

/// <summary>Which objects besides graphics stop a pointer ray on a canvas.</summary>
public enum BlockingObjects
{
    None,
    TwoD,
    ThreeD,
    All,
}

/// <summary>How a canvas built in code is set up.</summary>
public class CanvasSetup
{
    public RenderMode RenderMode = RenderMode.ScreenSpaceOverlay;
    public bool PixelPerfect;
    public int SortOrder = 100;
    public int TargetDisplay;
    public AdditionalCanvasShaderChannels AdditionalCanvasShaderChannels;
    public ScaleMode ScaleMode = ScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution = new(1920, 1080);
    public ScreenMatchMode ScreenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    public float MatchWidthOrHeight = 1;
    public float ReferencePixelsPerUnit = 100;
    public bool IgnoreReversedGraphics = true;
    public BlockingObjects BlockingObjects = BlockingObjects.None;
}

/// <summary>The colour of the dimming background behind the topmost dialog.</summary>
public class PopUpBackgroundSetup
{
    public Color Color = new(0, 0, 0, 0.8f);
}

public static class CanvasBuilder
{
    public const string CanvasName = "TamskLib.Canvas";

    /// <summary>A canvas with its scaler and pointer raycaster, made from <paramref name="setup"/>.</summary>
    public static Canvas CreateCanvas(CanvasSetup setup)
    {
        var go = new GameObject(CanvasName, typeof(RectTransform));
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = setup.RenderMode;
        canvas.PixelPerfect = setup.PixelPerfect;
        canvas.SortingOrder = setup.SortOrder;
        canvas.TargetDisplay = setup.TargetDisplay;
        canvas.AdditionalShaderChannels = setup.AdditionalCanvasShaderChannels;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = setup.ScaleMode;
        scaler.ReferenceResolution = setup.ReferenceResolution;
        scaler.ScreenMatchMode = setup.ScreenMatchMode;
        scaler.MatchWidthOrHeight = setup.MatchWidthOrHeight;
        scaler.ReferencePixelsPerUnit = setup.ReferencePixelsPerUnit;
        go.AddComponent<GraphicRaycaster>();
        if (EventSystem.Current == null)
            EventSystem.Create();
        return canvas;
    }
}

public static class PopUpBackgroundBuilder
{
    public const string BackgroundName = "TamskLib.PopUpBackground";

    /// <summary>A full-size panel in the setup's colour, faded by the returned fader.</summary>
    public static CanvasGroupFader MakePopUpBackground(PopUpBackgroundSetup setup)
    {
        var rt = RectTransform.Create(BackgroundName, null, Vector2.Zero, Vector2.Zero);
        GameObject go = rt.GameObject;
        go.AddComponent<Image>().Color = setup.Color;
        var group = go.AddComponent<CanvasGroup>();
        group.Alpha = 1;
        group.BlocksRaycasts = true;
        group.IgnoreParentGroups = false;
        var fader = go.AddComponent<CanvasGroupFader>();
        fader._canvasGroup = group;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        return fader;
    }

    /// <summary>
    /// The game's background: a blur of what lies behind (<see cref="BlurEffect"/>) under a panel in the setup's
    /// colour, both faded in and out together by a <see cref="PopUpBackgroundAnim"/>.
    /// </summary>
    public static PopUpBackgroundAnim MakeBlurredPopUpBackground(PopUpBackgroundSetup setup)
    {
        var rt = RectTransform.Create(BackgroundName, null, Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(rt);
        GameObject go = rt.GameObject;
        var blur = go.AddComponent<BlurEffect>();
        blur.RaycastTarget = false;
        var group = go.AddComponent<CanvasGroup>();
        group.Alpha = 1;
        group.BlocksRaycasts = true;
        group.IgnoreParentGroups = false;
        var dim = ScreenParts.Child<Image>(rt, "Dim", Vector2.Zero, Vector2.Zero);
        ScreenParts.Stretch(dim.RectTransform);
        dim.Color = setup.Color;
        var fader = go.AddComponent<PopUpBackgroundAnim>();
        fader._canvasGroup = group;
        fader._blur = blur;
        fader._dim = dim;
        fader._dimAlpha = setup.Color.A;
        return fader;
    }
}

/// <summary>Fades a group alpha toward a target and switches its object off once fully faded out.</summary>
public class CanvasGroupFader : Behaviour
{
    public CanvasGroup? _canvasGroup;
    public float _smoothTime = 1;
    public bool _useUnscaledDeltaTime;
    public float _targetAlpha;

    public float TargetAlpha => _targetAlpha;

    public virtual void SetPopupBackgroundState(bool b) => GameObject.SetActive(b);

    public virtual float CurrentAlpha
    {
        get => _canvasGroup != null ? _canvasGroup.Alpha : 0;
        set
        {
            if (_canvasGroup != null)
                _canvasGroup.Alpha = value;
        }
    }

    /// <summary>Fades toward visible or hidden; waking a hidden fader starts it from transparent.</summary>
    public void SetActive(bool active)
    {
        _targetAlpha = active ? 1 : 0;
        if (active && !GameObject.ActiveSelf)
        {
            CurrentAlpha = 0;
            SetPopupBackgroundState(true);
        }
    }

    /// <summary>Jumps to fully visible or hidden.</summary>
    public void SetActiveNow(bool active)
    {
        _targetAlpha = active ? 1 : 0;
        CurrentAlpha = _targetAlpha;
    }

    protected override void Update() => Step(_useUnscaledDeltaTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    /// <summary>One frame of fading by <paramref name="dt"/> seconds.</summary>
    public virtual void Step(float dt)
    {
        if (CurrentAlpha == 0 && _targetAlpha == 0)
        {
            SetPopupBackgroundState(false);
            return;
        }
        float max = _smoothTime <= 0 ? 1 : dt / _smoothTime;
        float current = CurrentAlpha;
        float delta = Math.Clamp(_targetAlpha - current, -max, max);
        CurrentAlpha = current + delta;
    }
}

/// <summary>
/// The blur behind dialogs: a size and a number of passes. It is a graphic on the background itself, so it blurs
/// the 3-D view and every screen drawn before the background; it draws nothing while its size is 0.
/// </summary>
public class BlurEffect : BackdropBlur
{
}

/// <summary>
/// The game's dialog background: fades a blur of what lies behind instead of the group alpha (size
/// <see cref="_blurCoeff"/> × 2 × value up to 0.5 with one pass, <see cref="_blurCoeff"/> × value above with two),
/// and, when it has a dimming image, that image's alpha (its own alpha × value) with it.
/// </summary>
public class PopUpBackgroundAnim : CanvasGroupFader
{
    public BlurEffect? _blur;
    public float _blurCoeff = 4;
    public Image? _dim;
    public float _dimAlpha = 0.8f;
    private float _currentValue;

    protected override void Start()
    {
        _blur ??= GetComponent<BlurEffect>() ?? GameObject.AddComponent<BlurEffect>();
        CurrentAlpha = _currentValue;
    }

    public override void SetPopupBackgroundState(bool b)
    {
        base.SetPopupBackgroundState(b);
        if (_blur != null)
            _blur.Enabled = b;
    }

    public override float CurrentAlpha
    {
        get => _currentValue;
        set
        {
            _currentValue = value;
            if (_dim != null)
                _dim.Color = _dim.Color with { A = _dimAlpha * value };
            if (_blur == null)
                return;
            _blur.BlurSize = BlurSizeAt(value, _blurCoeff);
            _blur.BlurIterations = BlurIterationsAt(value);
        }
    }

    public static float BlurSizeAt(float value, float coeff) => value <= 0.5f ? coeff * 2 * value : coeff * value;

    public static int BlurIterationsAt(float value) => value <= 0.5f ? 1 : 2;
}
