/*
 * Forwards the battle's requests to the menu's singletons, builders and quit box, keeping no state
 * of its own. Instances are looked up on each call, so settings, player info and chat have an
 * answer even while theirs is missing; the customiser's members need its instance to exist first.
 */
using System.Numerics;
using Velkars.Chat.Room;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Links;
using Velkars.Progression;

namespace Velkars.Menu;

/// <summary>The menu side as the battle reads it: the settings, the player's info, the room chat, the quit box and the customiser.</summary>
public sealed class MenuSideLink : IMenuSide
{
    /// <summary>
    /// Without a live settings object the effects count as on.
    /// </summary>
    public bool FxEnabled => KR_Settings.instance is not { IsAlive: true } settings || settings.GetFxState();

    public bool GunAssistEnabled => KR_Settings.instance is not { IsAlive: true } settings || settings.GetGunControlState();

    public bool PlayerInfoPresent => KR_PlayerInfo.instance != null;

    public Sprite? RankIcon(int rank) => KR_PlayerInfo.instance?.GetRankIconSprite(rank);

    public int PlayerLevelOf(int experience)
    {
        // No threshold reached gives -1, raised to level 0; with thresholds 0, 100 and 300, an
        // experience of 150 would give 1.
        int level = Math.Max(0, Array.FindLastIndex(KR_PlayerInfo.DefaultRankExpiriences, t => t <= experience));
        if (KR_PlayerInfo.instance is { } info)
            level = info.RecalculateLevel(experience);
        return level;
    }

    public bool ChatOpen => UIChatbox.instance is { IsOpen: true };

    public void AddRoomChat(GameObject session) => RoomChatSetup.AddTo(session);

    public void BuildBattleSettings(Transform parent) => Graphics.BattleSettingsWindow.Build(parent);

    public Behaviour? HookQuitBox(Behaviour? box, Action onAccept)
    {
        // Passing in the box returned earlier spares the search; a box of another type comes back
        // unhooked.
        box ??= EngineObject.FindObjectOfType<MainMenuUiExitFromMessageBox>();
        if (box is MainMenuUiExitFromMessageBox quit)
            quit.OnQuitAcceptCustomAction = onAccept;
        return box;
    }

    public GameObject? GetItemFromClass(string? name) => KR_Customizer.instance.GetItemFromClass(name);

    public Vector3 GetDefaultAircraftPosition() => KR_Customizer.instance.GetDefaultAircraftPosition();

    public Vector3 GetDefaultAircraftRotation() => KR_Customizer.instance.GetDefaultAircraftRotation();
}
