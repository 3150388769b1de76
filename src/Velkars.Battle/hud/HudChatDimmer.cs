using Velkars.Engine.Core;
using Velkars.Engine.UI;

namespace Velkars.Hud;

/// <summary>
/// Dims the battle canvas it sits on while the room chat's line is open (the messages "OnChatShow" and
/// "OnChatHide"), so the typed line and the chat's rows read clearly over the markers and sticks.
/// </summary>
public class HudChatDimmer : Behaviour
{
    public float DimmedAlpha = 0.35f;
    [NonSerialized] private CanvasGroup? _group;

    public bool Dimmed { get; private set; }

    private CanvasGroup Group => _group ??= GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();

    public void OnChatShow()
    {
        Dimmed = true;
        Group.Alpha = DimmedAlpha;
    }

    public void OnChatHide()
    {
        Dimmed = false;
        Group.Alpha = 1f;
    }
}
