using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.UI;
using Velkars.Vehicles;
using static Velkars.UI.ScreenParts;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Hud;

/// <summary>
/// The line that tells a pilot parked on a carrier's deck how to take off (the instruments and their buttons are
/// hidden while the plane is landed): shown from the touchdown until the take-off begins, with the keys of the
/// keyboard-and-mouse mapping or, under the touch mapping, the throttle.
/// </summary>
public class TakeOffHint : Behaviour
{
    public const string KeysTerm = "SPACE or W: take off";
    public const string ThrottleTerm = "Throttle up to take off";

    /// <summary>The plate with the line, shown while parked.</summary>
    public GameObject? Line;
    public Text? Label;

    /// <summary>The hint on <paramref name="root"/>, at the bottom middle of the screen, hidden until a touchdown.</summary>
    public static TakeOffHint Create(Transform root)
    {
        var holder = Part(root, "TakeOffHint", new Vector2(0.5f, 0f), new Vector2(0, 170), new Vector2(760, 70));
        var hint = holder.GameObject.AddComponent<TakeOffHint>();
        var plate = Picture(holder, "Plate", Centre, Vector2.Zero, new Vector2(760, 70), HudSprites.Panel, new Color(0.03f, 0.05f, 0.08f, 0.6f));
        hint.Label = Label(plate.Transform, "Text", Centre, Vector2.Zero, new Vector2(740, 70), "", 36, BattleUiTemplates.Ink);
        hint.Line = plate.GameObject;
        plate.GameObject.SetActive(false);
        return hint;
    }

    /// <summary>Whether a plane in this state shows the hint: alive, landed and not yet taking off.</summary>
    public static bool ShownFor(bool alive, bool landed, bool takingOff) => alive && landed && !takingOff;

    protected override void Update()
    {
        var plane = VehShip.GlobalPlayer;
        bool show = plane != null && IsValid(plane) && ShownFor(!plane.Vehicle_GetDeathStatus(), plane.GetLandingComplete(), plane.GetLandingUppinge());
        if (Line == null || Line.ActiveSelf == show)
            return;
        if (show && Label != null)
            Label.Value = LocalizationManager.Text(plane!.GetComponent<Player>() is { MobileControls: true } ? ThrottleTerm : KeysTerm);
        Line.SetActive(show);
    }
}
