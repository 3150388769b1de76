using Velkars.Engine.Core;
using Velkars.Engine.Networking;

namespace Velkars.Hud;

/// <summary>The battle HUD controller; for now it only keeps the kill-camera card's state.</summary>
public class HudSystemController : Behaviour
{
    /// <summary>The scene's HUD controller, or none.</summary>
    public static HudSystemController? instance;

    /// <summary>The kill-camera card is shown.</summary>
    public bool KillCameraShown { get; private set; }
    /// <summary>The killer whose card is shown, or none.</summary>
    public NetworkView? KillCameraKiller { get; private set; }

    protected override void Awake() => instance = this;

    /// <summary>Shows the kill-camera card for the killer's view, or hides it.</summary>
    public virtual void ShowKillCamera(bool show, NetworkView? killer)
    {
        KillCameraShown = show;
        KillCameraKiller = show ? killer : null;
    }
}
