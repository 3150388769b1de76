/*
 * Fills the killer card from the network view of whoever shot the player down. SetKiller stores
 * the view through SessionView, which also sets the owning player that GetScore reads, and then
 * fills the rank, name and aircraft parts. AI killers take their name from the vehicle and have
 * rank 0, while human killers need an owner.
 */
using System.Globalization;
using Velkars.Battle;
using Velkars.Battle.Rounds;
using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.Engine.UI;
using Velkars.Vehicles;
using Velkars.Links;

namespace Velkars.Hud;

/// <summary>The card naming who shot the local player down: name, rank, aircraft and its level.</summary>
public class UiKillCamera : Behaviour
{
    public Text? KillerName, KillerRankText, KillerPlaneLevel, KillerPlane;
    public Image? KillerRank, KillerShip;

    [NonSerialized] private NetworkView? _sessionView;
    [NonSerialized] private RoomPlayer? _player;

    public NetworkView? SessionView
    {
        get => _sessionView;
        set
        {
            _sessionView = value;
            _player = value?.Owner;
        }
    }

    public RoomPlayer? Player => _player;

    public void SetKiller(NetworkView? killerView)
    {
        SessionView = killerView;
        // A null view clears the stored view and player but leaves the card's texts and images as
        // they were.
        if (killerView == null)
            return;
        var vehicle = killerView.GetComponent<VehShip>();
        bool bot = vehicle != null && vehicle.IsAIPlayer();
        if (_player == null && !bot)
            return;
        // The rank property is read for human killers alone, so a bot does not trigger the error
        // log in GetScore.
        int rank = bot || _player == null ? 0 : GetScore(CustomProperties.PLAYER_RANK.Key());
        var icon = MenuSide.Current.RankIcon(rank);
        if (KillerRank != null)
        {
            KillerRank.Sprite = icon;
            KillerRank.GameObject.SetActive(icon != null);
        }
        if (KillerRankText != null)
            KillerRankText.Value = rank.ToString(CultureInfo.InvariantCulture);
        // The guard above makes both null-forgiving uses valid: a bot implies a vehicle, and a
        // killer that is not a bot has a player.
        if (KillerName != null)
            KillerName.Value = bot ? KillLogUI.BotName(vehicle!) : CompetitionUserView.DisplayName(_player!);
        var ship = vehicle?._ship;
        if (ship != null)
        {
            if (KillerShip != null)
                KillerShip.Sprite = ship.item?.GetIcon();
            if (KillerPlane != null)
                KillerPlane.Value = ship._shipDisplayName.Length > 0 ? ship._shipDisplayName : ship.item?.GetDisplayName() ?? "";
            // Levels below 1 are shown as 1.
            if (KillerPlaneLevel != null)
                KillerPlaneLevel.Value = ((float)Math.Max(1, ship.level)).ToString(CultureInfo.InvariantCulture);
        }
        // Without a ship the texts above keep their old values, so their objects are hidden; the
        // picture is also hidden when the item has no icon.
        KillerShip?.GameObject.SetActive(ship != null && KillerShip.Sprite != null);
        KillerPlane?.GameObject.SetActive(ship != null);
        KillerPlaneLevel?.GameObject.SetActive(ship != null);
    }

    public int GetScore(string propertyName)
    {
        // Needs SessionView to be set first; a missing player or property is logged and counts as
        // 0.
        if (_player != null && ScoreExtensions.ReadInt(_player, propertyName) is { } value)
            return value;
        Log.Error("NOT CONTAIN PROPERTY: " + propertyName);
        return 0;
    }
}
