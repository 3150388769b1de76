/*
 * Switches a highlight on or off through State, which hands each change to SetHighLight to set the
 * animator flag and the picture's tint; Update then pulses the picture when there is no animator.
 */
using Velkars.Engine.Animation;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.UI;

namespace Velkars.Hud;

/// <summary>An animated highlight on a control: the animator's "Highlight" flag, or the tint of a picture.</summary>
public class HighlighterUi : Behaviour
{
    public const string HighlightParameter = "Highlight";

    public bool _stateAsDefault;
    public Animator? _animator;
    /// <summary>Without an animator: the picture that glows while highlighted.</summary>
    public Image? _glow;
    public Color _glowColor = new(1f, 0.8f, 0.3f, 0.9f);
    public Color _idleColor = new(1f, 1f, 1f, 0.35f);

    [NonSerialized] private bool _state;

    public bool State
    {
        get => _state;
        set
        {
            // HudSystemController assigns this every frame, so an unchanged value stops here.
            if (_state == value)
                return;
            _state = value;
            SetHighLight(value);
        }
    }

    protected override void Start()
    {
        // Applied directly because the setter would skip a false default, leaving the idle colour
        // unset.
        SetHighLight(_stateAsDefault);
        _state = _stateAsDefault;
    }

    public void SetHighLight(bool state)
    {
        _animator?.SetBool(HighlightParameter, state);
        if (_glow != null)
            _glow.Color = state ? _glowColor : _idleColor;
    }

    protected override void Update()
    {
        // Alpha swings between 0.55 and 1, replacing _glowColor's own, and peaks about every 0.63
        // seconds (π / 5).
        if (_animator == null && _glow != null && _state)
            _glow.Color = _glowColor.WithAlpha(0.55f + 0.45f * MathF.Abs(MathF.Sin(Time.Now * 5f)));
    }
}
