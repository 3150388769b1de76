/*
 * Holds the text fields of one leaders-board row and writes the values that UIMatchLeaders passes
 * in, skipping any field that is not assigned. The visible name and the object's name are
 * separate: PlayerName and the role tags change the text, while SetSortName changes the object's
 * name used for ordering.
 */
using System.Globalization;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Hud;

/// <summary>One row of the leaders board.</summary>
public class UIMatchPlayerLead : Behaviour
{
    public Text? _name;
    public Text? _frags;
    public Text? _deaths;
    public Text? _ping;
    public Text? _level;
    public Text? _KD;
    public GameObject? _mePlayer;
    public bool _isModerator;
    public bool _isVIP;
    public GameObject? RankIco;

    private static readonly WorldLocal<int> CntSlot = new(static () => default!, heldByHost: true);
    public static int cnt { get => CntSlot.Value; set => CntSlot.Value = value; }

    /// <summary>The name text (the row's object keeps its own name for sorting).</summary>
    public string PlayerName
    {
        get => _name?.Value ?? "";
        set { if (_name != null) _name.Value = value; }
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    public void SetFrags(int value) { if (_frags != null) _frags.Value = Number(value); }
    public void SetDeaths(int value) { if (_deaths != null) _deaths.Value = Number(value); }
    public void SetPing(int value) { if (_ping != null) _ping.Value = Number(value); }
    public void SetLevel(int value) { if (_level != null) _level.Value = Number(value); }

    /// <summary>The kill ratio with one decimal, red below 1 (but not at 0), green otherwise.</summary>
    public void SetKD(float kd)
    {
        if (_KD != null)
            _KD.Value = KdText(kd);
    }

    /// <summary>
    /// The colour follows the unrounded ratio, so 0.96 is red although it rounds to 1.0 at one
    /// decimal.
    /// </summary>
    public static string KdText(float kd) =>
        (kd != 0 && kd < 1 ? "[ff0000]" : "[00ff00]") + Velkars.UI.NumberTexts.Of(kd, "F1");

    /// <summary>
    /// Passing false changes nothing and does not take an earlier tag away. The tag is appended to
    /// the current text, so assigning PlayerName afterwards drops it and a second call doubles it.
    /// </summary>
    public void SetModerator(bool value)
    {
        if (!value)
            return;
        _isModerator = true;
        if (_name == null)
            return;
        _name.Value += " [ADMIN]";
        _name.Color = new Color(1, 0, 0);
    }

    public void SetVIP(bool value)
    {
        if (!value)
            return;
        _isVIP = true;
        if (_name == null)
            return;
        _name.Value += " [VIP]";
        _name.Color = new Color(1, 1, 0);
    }

    public void SetMe(bool value) => _mePlayer?.SetActive(value);

    /// <summary>
    /// Appends to the object's name instead of replacing it, so call it once per row; with cnt at
    /// 0, a value of 7 adds "-7".
    /// </summary>
    public void SetSortName(int value) => GameObject.Name += Number(cnt - value);
}
