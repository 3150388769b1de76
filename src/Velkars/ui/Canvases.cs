using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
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

/// <summary>The blur of the UI camera behind dialogs: a size and a number of passes, switched on with the background.</summary>
public class BlurEffect : Behaviour
{
    public float BlurSize;
    public int BlurIterations = 1;
}

/// <summary>The game's dialog background: fades the blur of the UI camera instead of a colour.</summary>
public class PopUpBackgroundAnim : CanvasGroupFader
{
    public BlurEffect? _blur;
    public float _blurCoeff = 4;
    private float _currentValue;

    protected override void Start()
    {
        Camera? camera = GetComponentInParent<Canvas>()?.RootCanvas.WorldCamera;
        if (camera != null)
            _blur = camera.GetComponent<BlurEffect>() ?? camera.GameObject.AddComponent<BlurEffect>();
        if (_blur != null)
            _blur.Enabled = false;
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
            if (_blur == null)
                return;
            _blur.BlurSize = value <= 0.5f ? _blurCoeff * 2 * value : _blurCoeff * value;
            _blur.BlurIterations = value <= 0.5f ? 1 : 2;
        }
    }
}
