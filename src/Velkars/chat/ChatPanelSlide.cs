using Velkars.Engine.Core;
using Velkars.Engine.UI;

namespace Velkars.Chat;

/// <summary>
/// The chat panel's open and close movement: its bool "Show" slides the panel's rectangle in from the left
/// edge (open at <see cref="OpenX"/>) or back out to 0, in real time so a paused game still moves it.
/// </summary>
public class ChatPanelSlide : Behaviour
{
    public float OpenX = 760f;
    /// <summary>Seconds for the whole way.</summary>
    public float Duration = 0.22f;
    [NonSerialized] private bool _show;

    public bool Shown => _show;

    public void SetBool(string name, bool value)
    {
        if (name == MainMenuUIChatWindow.ShowParameter)
            _show = value;
    }

    protected override void Update()
    {
        if (Transform is not RectTransform rt)
            return;
        float target = _show ? OpenX : 0f;
        var p = rt.AnchoredPosition;
        if (p.X == target)
            return;
        float step = OpenX / Math.Max(0.01f, Duration) * Time.UnscaledDeltaTime;
        float x = p.X < target ? Math.Min(target, p.X + step) : Math.Max(target, p.X - step);
        rt.AnchoredPosition = new System.Numerics.Vector2(x, p.Y);
    }
}
