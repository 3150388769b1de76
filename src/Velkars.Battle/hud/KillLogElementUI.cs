using Velkars.Battle;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.UI;
using Velkars.Menu;
using Velkars.Weapons;

namespace Velkars.Hud;

/// <summary>A kill log row: killer, weapon icon and victim, coloured by team; it removes itself after its time.</summary>
public class KillLogElementUI : Behaviour
{
    /// <summary>The term of the victim's field when a pilot killed himself.</summary>
    public const string SelfKillTerm = "SUICIDE!";

    /// <summary>The victim's field when a pilot killed himself, in the current language.</summary>
    public static string SelfKillText => Velkars.UI.LocalizationManager.GetTranslation(SelfKillTerm) ?? SelfKillTerm;
    public const float LifeSeconds = 6f;
    public const float FadeSeconds = 0.6f;

    public Color allyTeamPlayerColor = new(0.45f, 0.85f, 1f);
    public Color enemyTeamPlayerColor = new(1f, 0.4f, 0.35f);
    public Color deathmatchPlayerColor = new(0.95f, 0.95f, 0.9f);

    public Text? leftField;
    public Text? rightField;
    public Image? image;
    public CanvasGroup? group;

    public int KillerTeam { get; set; }
    public int VictimTeam { get; set; }
    public int MyTeam { get; set; }
    public string KillerName { get; set; } = "";
    public string VictimName { get; set; } = "";
    public bool Self { get; set; }

    /// <summary>Round type of the room, read each frame (replaceable for tests).</summary>
    public static Func<RoundType> CurrentMode { get => CurrentModeSlot.Value; set => CurrentModeSlot.Value = value; }
    private static readonly WorldLocal<Func<RoundType>> CurrentModeSlot = new(static () => DefaultCurrentMode!, heldByHost: true);
    private static readonly Func<RoundType> DefaultCurrentMode = () =>
        GameMode.instance != null ? GameMode.instance.GetCurrentMode() : GameMode.CurrentRoomMode();

    [NonSerialized] private VehWeapon? _weaponTemplate;
    [NonSerialized] private float _age;

    public VehWeapon? Weapon
    {
        get => _weaponTemplate;
        set
        {
            _weaponTemplate = value;
            if (image == null)
                return;
            var icon = value != null ? value.GetComponent<KR_Item>()?.GetIcon() : null;
            image.Sprite = icon;
            image.GameObject.SetActive(value != null && icon != null);
        }
    }

    /// <summary>The colours of the two names: team colours in team deathmatch, the neutral colour otherwise.</summary>
    public (Color Killer, Color Victim) NameColors(RoundType mode)
    {
        if (mode != RoundType.KR_TEAMDEATHMATCH)
            return (deathmatchPlayerColor, deathmatchPlayerColor);
        return (KillerTeam == MyTeam ? allyTeamPlayerColor : enemyTeamPlayerColor,
            Self ? deathmatchPlayerColor : VictimTeam == MyTeam ? allyTeamPlayerColor : enemyTeamPlayerColor);
    }

    protected override void Update()
    {
        var (killer, victim) = NameColors(CurrentMode());
        if (leftField != null)
        {
            leftField.Color = killer;
            leftField.Value = KillerName;
        }
        if (rightField != null)
        {
            rightField.Color = Self ? deathmatchPlayerColor : victim;
            rightField.Value = Self ? SelfKillText : VictimName;
        }
        _age += Time.UnscaledDeltaTime;
        if (group != null)
            group.Alpha = Math.Clamp((LifeSeconds - _age) / FadeSeconds, 0f, 1f);
        if (_age >= LifeSeconds)
            OnAnimationOver();
    }

    public void OnAnimationOver() => Destroy(GameObject);
}
