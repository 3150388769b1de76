using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Input;
using Velkars.Engine.UI.Events;
using Velkars.Hud;
using EngineInput = Velkars.Engine.Input.Input;
using Velkars.Links;

namespace Velkars.Vehicles;

/// <summary>
/// When a battle holds the pointer: while the player flies by the mouse (not the touch mapping, whose mouse plays a
/// finger) in the focused window with nothing open that wants the pointer. It is set free (visible, absolute) while a dialog (<see cref="ModalScope"/>), the pause screen,
/// the room chat line, the score table, the layout editor or any other screen that takes clicks
/// (<see cref="PointerScreen"/>) is open, while the battle stands still, while the local plane is down, while a
/// developers' window claims part of the screen, and while Alt is held (to click the battle's own buttons in
/// flight). Captured again, the aim marker starts dead ahead.
/// </summary>
public static class BattlePointer
{
    /// <summary>Alt held: the pointer is free for the battle's on-screen buttons.</summary>
    public static bool AltHeld => EngineInput.GetKey(KeyCode.LeftAlt) || EngineInput.GetKey(KeyCode.RightAlt);

    /// <summary>Something on the screen wants the pointer now.</summary>
    public static bool ScreenOpen =>
        ModalScope.AnyOpen
        || Player.InputSuspended
        || PointerScreen.AnyOpen
        || Velkars.UI.TextEntry.KeysHeld
        || MenuSide.Current.ChatOpen
        || ScoreUiBehaviour.FirstActive() is { IsPanelOpen: true }
        || BattleUiSettings.IsOpen;

    /// <summary>Whether the battle holds the pointer this frame.</summary>
    public static bool Wanted =>
        EngineInput.IsFocused
        && Time.TimeScale != 0f
        && EngineObject.IsValid(VehShip.GlobalPlayer) && !VehShip.GlobalPlayer!.Vehicle_GetDeathStatus()
        && VehShip.GlobalPlayer.GetComponent<Player>() is not { MobileControls: true }   // the touch mapping's mouse plays a finger
        && !ScreenOpen
        && !AltHeld
        && !PointerClaim.Held;
}

/// <summary>
/// Marks a battle screen that takes clicks (the round's results with their leave button): while one is active
/// the battle leaves the pointer free.
/// </summary>
public class PointerScreen : Behaviour
{
    public static bool AnyOpen => LiveRegistry<PointerScreen>.FirstActive() != null;

    protected override void OnEnable() => LiveRegistry<PointerScreen>.Add(this);

    protected override void OnDisable() => LiveRegistry<PointerScreen>.Remove(this);
}
