using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;

namespace Velkars.Links;

/// <summary>
/// What the battle and the start-up profile read of the menu side besides rewards and analytics: the player's
/// settings and rank pictures, the room chat, the pause screen's settings, the quit box, the hangar's customiser.
/// The menu side implements it; app/ installs it at start-up.
/// </summary>
public interface IMenuSide
{
    /// <summary>The settings' effects switch (on without settings).</summary>
    bool FxEnabled { get; }
    /// <summary>The settings' gun assist switch (on without settings).</summary>
    bool GunAssistEnabled { get; }

    /// <summary>The player's info is in the scenes (it draws the rank pictures).</summary>
    bool PlayerInfoPresent { get; }
    /// <summary>The picture of a rank, or none (also without the player's info).</summary>
    Sprite? RankIcon(int rank);
    /// <summary>The player level a number of experience points makes.</summary>
    int PlayerLevelOf(int experience);

    /// <summary>The battle's room chat box is open (typed letters are the chat's).</summary>
    bool ChatOpen { get; }
    /// <summary>Puts the room chat on a battle's session object.</summary>
    void AddRoomChat(GameObject session);

    /// <summary>Builds the settings window of the pause screen under <paramref name="parent"/>.</summary>
    void BuildBattleSettings(Transform parent);

    /// <summary>
    /// Finds the scenes' quit box when <paramref name="box"/> is none and has its acceptance run
    /// <paramref name="onAccept"/>; the box found, or none.
    /// </summary>
    Behaviour? HookQuitBox(Behaviour? box, Action onAccept);

    /// <summary>The customiser's catalogue template of that name, or none.</summary>
    GameObject? GetItemFromClass(string? name);
    Vector3 GetDefaultAircraftPosition();
    Vector3 GetDefaultAircraftRotation();
}
