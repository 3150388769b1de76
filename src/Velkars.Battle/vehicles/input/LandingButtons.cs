using Velkars.Engine.Core;

namespace Velkars.Vehicles;

/// <summary>
/// The battle HUD's landing button (LAND, its key C) and its afterburner line ("Afterburner off to land"), handed to
/// the scene's input hub (<see cref="InputHandler.PressTolandingButton"/>, <see cref="InputHandler._forsageLanding"/>),
/// which shows them while the local plane may land in a carrier's approach zone, or could with the afterburner off.
/// A click on the button lands as C does (<see cref="InputHandler.OnLandingPressed"/>).
/// </summary>
public class LandingButtons : Behaviour
{
    public Velkars.Engine.UI.Controls.Button? Land;
    public GameObject? NoAfterburner;
    [NonSerialized] private InputHandler? _hub;

    /// <summary>The hub the buttons are handed to, once the scene has one.</summary>
    public InputHandler? Hub => _hub;

    protected override void Update()
    {
        if (_hub != null && EngineObject.IsValid(_hub))
            return;
        _hub = FindObjectOfType<InputHandler>();
        if (_hub == null)
            return;
        var hub = _hub;
        hub.PressTolandingButton = Land?.GameObject;
        hub._forsageLanding = NoAfterburner;
        Land?.OnClick.AddListener(() => { if (EngineObject.IsValid(hub)) hub.OnLandingPressed(); });
    }
}
