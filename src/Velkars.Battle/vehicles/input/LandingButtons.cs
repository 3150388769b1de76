using System.Numerics;
using Velkars.Engine.Core;

namespace Velkars.Vehicles;

/// <summary>
/// The battle HUD's landing button and afterburner line: shown while the local plane may land in a carrier's approach
/// zone (the line while it could with the afterburner off); a click on the button lands as C does.
/// </summary>
public class LandingButtons : Behaviour
{
    public Velkars.Engine.UI.Controls.Button? Land;
    public GameObject? NoAfterburner;
    [NonSerialized] private bool _listening;

    protected override void Update()
    {
        var plane = VehShip.GlobalPlayer;
        bool live = plane != null && EngineObject.IsValid(plane);
        if (Land != null)
        {
            if (!_listening)
            {
                _listening = true;
                Land.OnClick.AddListener(() => { if (VehShip.GlobalPlayer is { } p && EngineObject.IsValid(p)) p._landingPresed = true; });
            }
            bool show = live && plane!._landingDetected && !plane.GetLanding();
            if (Land.GameObject.ActiveSelf != show)
                Land.GameObject.SetActive(show);
        }
        bool hint = live && plane!.LandingInForsageDetected && !plane.GetLanding();
        if (NoAfterburner != null && NoAfterburner.ActiveSelf != hint)
            NoAfterburner.SetActive(hint);
    }
}
