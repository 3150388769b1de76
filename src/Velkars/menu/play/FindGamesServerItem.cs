/*
 * Turns a RoomInfo into one row of the room list and passes a click on its join button to the
 * custom games panel. Build creates the row hidden and wires the button; assigning Reference then
 * fills the texts, the map picture and the lock mark from the room's properties. Update keeps the
 * button in step with the room's player count. The row does not join by itself: TryJoin hands the
 * row over, and the panel reads Reference from it.
 */
using System.Numerics;
using Velkars.Battle;
using Velkars.Battle.Launcher;
using Velkars.Battle.Levels;
using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Menu;

/// <summary>One room of the list: name, map (with its picture), mode, players, the lock of a protected room and the join button.</summary>
public class FindGamesServerItem : Behaviour
{
    /// <summary>The room's name (the row's texts follow the list's columns).</summary>
    public new Text? Name;
    public Text? Map, MatchType, CountOfPlayers;
    public Image? MapImage;
    public GameObject? Password;
    public Button? _connectButton;
    [NonSerialized] private RoomInfo? reference;

    /// <summary>Lays out the four column texts of a row (or of the list's header).</summary>
    public static (Text Name, Text Map, Text Mode, Text Players) Columns(RectTransform row, string name, string map, string mode, string players, Color ink)
    {
        // Positions count from the row's centre, so this is its left edge. Each x below is the
        // column's start plus half its width: the name starts at 110 and is 420 wide, hence 110 +
        // 210.
        float left = -MainMenuUiFindGames.RowSize.X / 2;
        var n = MenuLook.Label(row, "Name", new Vector2(left + 110 + 210, 0), new Vector2(420, 44), name, 28, ink, TextAnchor.MiddleLeft, bold: true);
        var m = MenuLook.Label(row, "Map", new Vector2(left + 560 + 130, 0), new Vector2(260, 44), map, 26, ink, TextAnchor.MiddleLeft);
        var t = MenuLook.Label(row, "Mode", new Vector2(left + 830 + 120, 0), new Vector2(240, 44), mode, 26, ink, TextAnchor.MiddleLeft);
        var p = MenuLook.Label(row, "Players", new Vector2(left + 1075, 0), new Vector2(90, 44), players, 26, ink);
        return (n, m, t, p);
    }

    public static FindGamesServerItem Build(Transform parent, int index)
    {
        var face = MenuLook.Panel(parent, "Room" + index, Vector2.Zero, MainMenuUiFindGames.RowSize, new Color(0.1f, 0.14f, 0.22f, 0.92f));
        // The row stays hidden until its owner switches it on, so an unfilled row does not show.
        face.GameObject.SetActive(false);
        var row = face.GameObject.AddComponent<FindGamesServerItem>();
        var rt = (RectTransform)face.Transform;
        float left = -MainMenuUiFindGames.RowSize.X / 2;
        var picture = ScreenParts.Child<Image>(rt, "MapImage", new Vector2(left + 50, 0), new Vector2(76, 40));
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        row.MapImage = picture;
        (row.Name, row.Map, row.MatchType, row.CountOfPlayers) = Columns(rt, "", "", "", "", MenuLook.Ink);
        // Needed for the tournament mode text, which carries a colour tag.
        row.MatchType.SupportRichText = true;
        var lockMark = MenuLook.Label(rt, "Password", new Vector2(left + 110 + 390, 0), new Vector2(60, 40), "***", 26, MenuLook.Accent, bold: true);
        row.Password = lockMark.GameObject;
        // left is negative, so -left is the right edge and the button's centre sits 70 inside it.
        row._connectButton = MenuLook.Button(rt, "Join", MenuTexts.Get("CustomGames_Join"), new Vector2(-left - 70, 0), new Vector2(130, 40),
            MenuButtonStyle.Primary, 26);
        row._connectButton.OnClick.AddListener(row.TryJoin);
        return row;
    }

    /// <summary>
    /// Assigning the same room again refreshes the row, since there is no check for equality. Null
    /// drops the room but leaves the last texts in place.
    /// </summary>
    public RoomInfo? Reference
    {
        get => reference;
        set
        {
            reference = value;
            if (value != null)
                Fill(value);
        }
    }

    /// <summary>
    /// Read live from the room, so a changed count takes effect without filling the row again. A
    /// row without a room is not full.
    /// </summary>
    public bool IsFullRoom => reference != null && reference.PlayerCount >= reference.MaxPlayers;

    /// <summary>
    /// Custom properties come untyped, so each is taken only if it is present and has the expected
    /// type; otherwise a default stands in for it.
    /// </summary>
    private void Fill(RoomInfo room)
    {
        var props = room.CustomProperties;
        bool tournament = props.TryGetValue(RoomProperty.Tournament, out var t) && t is true;
        string levelName = props.TryGetValue(Hangar.LevelKey, out var l) && l is string s ? s : RoomProperty.UnknownLevel;
        // May find nothing, for example for a level this build does not know; the raw level name
        // is then shown and the picture is switched off.
        Level? level = LevelSystem.GetOrCreate().GetLevelByName(levelName);
        if (Name != null)
            TermLabel.Plain(Name, room.Name);
        if (Map != null)
            Map.Value = level?.LocalizedName ?? levelName;
        int prop = props.TryGetValue(Hangar.RoundTypeKey, out var p) && p is int mode ? mode : 0;
        if (MatchType != null)
            MatchType.Value = tournament ? MenuTexts.Compose("<color=red>{0}</color>", MenuTexts.Term("TOURNAMENT")) : MenuTexts.Get(((RoundType)prop).ToString());
        // Keeps the shown count within the limit: 11 players in a room for 10 reads 10/10.
        if (CountOfPlayers != null)
            CountOfPlayers.Value = Math.Clamp(room.PlayerCount, 0, room.MaxPlayers) + "/" + room.MaxPlayers;
        if (MapImage != null)
        {
            // The image is disabled when there is no sprite, so no blank rectangle is drawn.
            MapImage.Sprite = level?._serverImage;
            MapImage.Enabled = MapImage.Sprite != null;
        }
        if (Password != null && props.TryGetValue(Hangar.PasswordKey, out var mark))
            Password.SetActive(mark?.ToString() is { Length: > 0 });
    }

    /// <summary>
    /// Looks for a button only when Build has not already set one.
    /// </summary>
    protected override void Start() => _connectButton ??= GetComponentInChildren<Button>();

    protected override void Update()
    {
        if (_connectButton != null)
            _connectButton.Interactable = !IsFullRoom;
    }

    /// <summary>
    /// Does nothing when no custom games panel is found.
    /// </summary>
    public void TryJoin() => FindObjectOfType<MainMenuUiCustomGames>()?.OnTryEnter(this);
}
