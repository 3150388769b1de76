using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.UI;
using Velkars.UI;

namespace Velkars.Battle.Teams;

/// <summary>
/// The in-battle notice that the teams will be rebalanced, with the seconds left as "mm:ss". Without a template
/// it builds a plain text bar across the top of the screen. When shown it slides in from above over 1 s.
/// </summary>
public class AutoTeamBalanceScreen : Behaviour, IScreen
{
    public const float SlideSeconds = 1f;
    private const float BarHeight = 90f;

    /// <summary>The text that shows the time (the template's, or the built one).</summary>
    public Text? _timeField;
    /// <summary>The notice's rectangle and its top offset when created.</summary>
    public RectTransform? _rectTransform;
    public float _initialTop;

    private float _slide = -1f;

    /// <summary>The time as shown, "00:15" for 15 s.</summary>
    public string TimeText { get; private set; } = "";

    protected override void Awake()
    {
        if (_timeField == null)
        {
            var rect = RectTransform.Create("Time", Transform, new Vector2(0, -BarHeight), new Vector2(600, BarHeight));
            rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
            _timeField = rect.GameObject.AddComponent<Text>();
            _timeField.FontSize = 56;
            _timeField.Alignment = TextAnchor.MiddleCenter;
            _timeField.Color = new Color(1f, 0.85f, 0.3f);
            _rectTransform ??= rect;
        }
        _rectTransform ??= _timeField.GameObject.Transform as RectTransform;
        if (_rectTransform != null)
            _initialTop = _rectTransform.AnchoredPosition.Y;
    }

    public void SetSecondRemain(int seconds)
    {
        TimeText = Format(seconds);
        if (_timeField != null)
            _timeField.Value = TimeText;
    }

    /// <summary>Seconds as two-digit minutes, a colon and two-digit seconds.</summary>
    public static string Format(int seconds)
    {
        seconds = Math.Max(0, seconds);
        return $"{seconds / 60:00}:{seconds % 60:00}";
    }

    public void OnScreenEvent(ScreenEvent evt)
    {
        if (evt != ScreenEvent.Show || _rectTransform == null)
            return;
        _slide = 0f;
        SetTop(-_initialTop);
    }

    protected override void Update()
    {
        if (_slide < 0f || _rectTransform == null)
            return;
        _slide = Math.Min(SlideSeconds, _slide + Time.UnscaledDeltaTime);
        SetTop(float.Lerp(-_initialTop, _initialTop, _slide / SlideSeconds));
        if (_slide >= SlideSeconds)
            _slide = -1f;
    }

    private void SetTop(float top) => _rectTransform!.AnchoredPosition = new Vector2(_rectTransform.AnchoredPosition.X, top);
}
