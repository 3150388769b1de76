/*
 * Paints one player's line of the score table. ScoreUiBehaviour assigns Data by position in its
 * sorted list, and Update reads that player's custom properties through GetScore and writes them
 * to whichever widgets are set. No player's values are cached here, so a row can be handed another
 * player between frames.
 */
using System.Globalization;
using Velkars.Battle;
using Velkars.Battle.Rounds;
using Velkars.Engine.Core;
using Velkars.Engine.Networking;
using Velkars.Engine.UI;
using Velkars.Links;

namespace Velkars.Hud;

/// <summary>A score-table row: rank, name, points, frags and deaths of a room player, repainted each frame.</summary>
public class ScoreUiTableElement : Behaviour
{
    public Image? rankImage;
    public Text? rankText, nicknameTextField, pointsScoreTextField, fragScoreTextField, deathScoreTextField;
    public Image? rowBackground;

    public RoomPlayer? Data { get; set; }

    protected override void Update()
    {
        // A row without a player keeps its last contents.
        if (Data == null)
            return;
        int rank = GetScore(CustomProperties.PLAYER_RANK.Key());
        if (rankImage != null)
        {
            var icon = MenuSide.Current.RankIcon(rank);
            rankImage.Sprite = icon;
            // A rank without an icon hides the image instead of leaving it blank.
            rankImage.GameObject.SetActive(icon != null);
        }
        SetText(rankText, rank);
        SetText(pointsScoreTextField, GetScore(CustomProperties.POINTS_SCORE.Key()));
        SetText(fragScoreTextField, GetScore(CustomProperties.FRAG_SCORE.Key()));
        SetText(deathScoreTextField, GetScore(CustomProperties.DEATH_SCORE.Key()));
        if (nicknameTextField != null)
            nicknameTextField.Value = CompetitionUserView.DisplayName(Data);
        // Highlights the local player's own row. The observer test below calls SetActive only on a
        // mismatch: watching true on an active row hides it.
        rowBackground?.GameObject.SetActive(Data.IsLocal);
        if (Data.CustomProperties.TryGetValue(PlayerProperty.Observer, out var observer) && observer is bool watching
            && GameObject.ActiveSelf == watching)
            GameObject.SetActive(!watching);
    }

    private static void SetText(Text? field, int value)
    {
        if (field != null)
            field.Value = value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The player's whole-number property; 0 with a logged error when it is missing.</summary>
    public int GetScore(string propertyName)
    {
        // A stored 0 is returned without logging; only a null read falls through to the error.
        if (Data != null && ScoreExtensions.ReadInt(Data, propertyName) is { } value)
            return value;
        Log.Error("NOT CONTAIN PROPERTY: " + propertyName);
        return 0;
    }
}
