using Velkars.Engine.Core;

namespace Velkars.Battle.Session;

/// <summary>
/// A scene that serves both as menu and as battle keeps one of its two roots when it is created: the game root
/// while the room client is in a room, the menu root otherwise. The other root and this component's own object
/// are destroyed.
/// </summary>
public class EnableScript : Behaviour
{
    public GameObject? game;
    public GameObject? mainMenu;


    protected override void Awake()
    {
        bool inRoom = RoomConnection.Client.InRoom;
        GameObject? drop = inRoom ? mainMenu : game;
        GameObject? keep = inRoom ? game : mainMenu;
        if (drop != null && drop != GameObject)
            Destroy(drop);
        keep?.SetActive(true);
        Destroy(GameObject);
    }
}
