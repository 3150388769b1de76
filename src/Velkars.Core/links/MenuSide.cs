/*
 * Gives the rest of the game one static slot through which to reach the menu. The slot starts with
 * a do-nothing object instead of null, so Current can be called before start-up has replaced it.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;

namespace Velkars.Links;

/// <summary>The installed menu side; until start-up installs one, every setting is on and no menu object is there.</summary>
public static class MenuSide
{
    public static IMenuSide Current { get; set; } = new Unconnected();

    private sealed class Unconnected : IMenuSide
    {
        public bool FxEnabled => true;
        public bool GunAssistEnabled => true;
        public bool PlayerInfoPresent => false;
        public Sprite? RankIcon(int rank) => null;
        public int PlayerLevelOf(int experience) => 0;
        public bool ChatOpen => false;
        public void AddRoomChat(GameObject session) { }
        public void BuildBattleSettings(Transform parent) { }
        /// <summary>
        /// Returns the box it was given and drops onAccept: a null box stays null, and nothing is
        /// hooked.
        /// </summary>
        public Behaviour? HookQuitBox(Behaviour? box, Action onAccept) => box;
        public GameObject? GetItemFromClass(string? name) => null;
        public Vector3 GetDefaultAircraftPosition() => Vector3.Zero;
        public Vector3 GetDefaultAircraftRotation() => Vector3.Zero;
    }
}
