using Velkars.Engine.Core;
using Velkars.Shared.App;

namespace Velkars.Progression;

/// <summary>The in-game event windows, a persistent scene service; no event is shown while <see cref="Deactivated"/>.</summary>
public class IngameEventController : Behaviour
{
    public static bool Deactivated;

    /// <summary>The event store's icon.</summary>
    public Velkars.Engine.UI.Sprite? eventShopIcon => null;

    /// <summary>The localisation key of the event's short caption.</summary>
    public string eventCaptionShortKey => "";

    /// <summary>Whether an in-game event runs now; no event is defined yet.</summary>
    public bool IsEventActive() => false;

    /// <summary>Shows the event window (at start-up at most once per run); nothing while no event is active.</summary>
    public void TryShowEvent(bool isOnStartup)
    {
        if (Deactivated || !IsEventActive())
            return;
    }
}
