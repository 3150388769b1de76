/*
 * Start picks the image or the text to fade, and both Start and OnEnable rewind to From. Each
 * Update moves the alpha one step through the curretValue setter, which also paints the element.
 * On arrival Step stays, rewinds, or rewinds and counts, depending on Style; once IsCompleted is
 * set, it does nothing until a Reset.
 */
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.UI.Widgets;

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
        // Checked after the image, so an object with both fades its text.
        if (hasText)
            TweenTarget = TweenTargetType.Text;
        // Only an object with both takes over its target's present colour; otherwise the
        // configured DefaultColor tints the element.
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

    /// <summary>
    /// Assigning paints as well as stores: red, green and blue come from DefaultColor, so a colour
    /// set on the element elsewhere is overwritten at the next step.
    /// </summary>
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
        // Once leaves here every time, and MoveTowards then holds it at To. The other styles
        // arrive early: from 1 to 0 in steps of 0.03, the 32nd step reaches 0.04 and counts as
        // arrival.
        if (Style == TweenStyle.Once || MathF.Abs(curValue - To) >= ArrivedWithin)
            return;
        curretValue = From;
        if (Style == TweenStyle.Loop)
            return;
        CurrentPingPongIterations++;
        // PinPong is counted too, but only PinPong3 ends; with a limit of 10 the tenth arrival
        // finishes it.
        if (Style == TweenStyle.PinPong3 && CurrentPingPongIterations >= PingPongIterationMax)
        {
            curretValue = 1;
            IsCompleted = true;
            Destroy(this);
        }
    }
}
