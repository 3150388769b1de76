using Velkars.Engine.Core;
using Velkars.Engine.UI;

namespace Velkars.Hud;

/// <summary>The health bar inside an enemy's on-screen marker: a filled bar in its own container.</summary>
public class EnemyHealthBarSlider : Behaviour
{
    public Image? bar;
    public GameObject? _container;
    [NonSerialized] private bool _active = true;
    [NonSerialized] private bool _allowed;

    /// <summary>Whether the bar's container shows (while the marker carries a health bar at all).</summary>
    public bool Active
    {
        get => _active;
        set
        {
            _active = value;
            Apply();
        }
    }

    /// <summary>The marker asks for a health bar (enemies of the helicopter edition); set by the marker view.</summary>
    public bool Allowed
    {
        get => _allowed;
        set
        {
            if (_allowed == value)
                return;
            _allowed = value;
            Apply();
        }
    }

    public float Percent
    {
        get => bar?.FillAmount ?? 0f;
        set
        {
            if (bar != null)
                bar.FillAmount = Math.Clamp(value, 0f, 1f);
        }
    }

    private void Apply()
    {
        bool shown = _active && _allowed;
        if (_container != null && _container.ActiveSelf != shown)
            _container.SetActive(shown);
    }
}
