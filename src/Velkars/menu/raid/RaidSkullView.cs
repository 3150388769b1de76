/*
 * Colours one milestone skull and switches its glow by comparing a progress value, passed to
 * SetReached by the caller, with the skull's own threshold.
 */
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Menu;

/// <summary>A milestone's skull: lit with its glow once the progress passes its value, grey before.</summary>
public class RaidSkullView : Behaviour
{
    public Image? _skullImage;
    public GameObject? _glow;
    public Color _reachedColor = Color.White;
    public Color _unreachedColor = new(0.5f, 0.5f, 0.5f, 1f);
    public float _sliderValue;

    protected override void Awake()
    {
        if (_skullImage == null)
            Log.Error("Skull image at " + GameObject.Name + " is NULL!");
        if (_glow == null)
            Log.Error("Glow obj at " + GameObject.Name + " is NULL!");
    }

    public bool Reached { get; private set; }

    /// <summary>
    /// Reaching the threshold exactly counts: with _sliderValue 0.5, 0.5 lights the skull and 0.49
    /// greys it again. Missing parts are skipped, and Reached is still updated.
    /// </summary>
    public void SetReached(float sliderValue)
    {
        Reached = sliderValue >= _sliderValue;
        if (_skullImage != null)
            _skullImage.Color = Reached ? _reachedColor : _unreachedColor;
        _glow?.SetActive(Reached);
    }
}
