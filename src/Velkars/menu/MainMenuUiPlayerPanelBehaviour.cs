using System.Globalization;
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Progression;
using Velkars.Shared.App;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Menu;

/// <summary>The hub's player panel: the pilot's name, level and progress to the next level.</summary>
public class MainMenuUiPlayerPanelBehaviour : Behaviour
{
    public const string DefaultName = "Pilot";
    public const float RefreshSeconds = 0.5f;

    [NonSerialized] public Text? NameText;
    [NonSerialized] public Text? LevelText;
    [NonSerialized] public RectTransform? ProgressFill;
    /// <summary>The panel as a button: it opens the player-info screen on its statistics.</summary>
    [NonSerialized] public Button? OpenButton;
    private float _nextRefresh;
    private const float BarWidth = 560;

    /// <summary>Switches the menu to the battle-mode choice when the shown loadout can fly; otherwise nothing.</summary>
    public static void PlayGame(MainMenuUiState? holder)
    {
        if (!KR_Customizer.instance.CheckPlayerInventory())
        {
            Log.Warning("The shown loadout holds an item the player does not own: it was put back to the equipped set");
            return;
        }
        Log.Info("Menu: " + MainMenuScene.PlayLabel + " pressed");
        holder?.ChangeState(UserInterfaceState.PlayGame, false);
    }

    public void PlayGame() => PlayGame(FindObjectOfType<MainMenuUiState>());

    public void Build(MainMenuUiMainPanelBehaviour hub)
    {
        var rt = (RectTransform)Transform;
        NameText = MenuLook.Label(rt, "Name", new Vector2(-20, 40), new Vector2(540, 60), DefaultName, 44, MenuLook.Ink, TextAnchor.MiddleLeft, bold: true);
        LevelText = MenuLook.Label(rt, "Level", new Vector2(-20, -14), new Vector2(540, 40), "", 28, MenuLook.Accent, TextAnchor.MiddleLeft, bold: true);
        var track = ScreenParts.Child<Image>(rt, "Progress", new Vector2(0, -56), new Vector2(BarWidth, 16));
        track.Sprite = MenuLook.Rounded;
        track.Type = ImageType.Sliced;
        track.Color = new Color(0.14f, 0.19f, 0.29f);
        track.RaycastTarget = false;
        var fill = ScreenParts.Child<Image>(track.Transform, "Fill", Vector2.Zero, new Vector2(0, 16));
        fill.Sprite = MenuLook.Rounded;
        fill.Type = ImageType.Sliced;
        fill.Color = MenuLook.Accent;
        fill.RaycastTarget = false;
        fill.RectTransform.AnchorMin = new Vector2(0, 0.5f);
        fill.RectTransform.AnchorMax = new Vector2(0, 0.5f);
        fill.RectTransform.Pivot = new Vector2(0, 0.5f);
        ProgressFill = fill.RectTransform;
        // The whole panel is the way to the player's record: its edge lights under the mouse.
        var open = GameObject.AddComponent<Button>();
        open.TargetGraphic = rt.Find("Edge")?.GetComponent<Image>();
        var colors = open.Colors;
        colors.NormalColor = Color.White;
        colors.HighlightedColor = MenuLook.Accent;
        colors.PressedColor = MenuLook.Accent.WithAlpha(0.6f);
        open.Colors = colors;
        open.OnClick.AddListener(Velkars.Menu.MenuSounds.PlayClick);
        open.OnClick.AddListener(hub.OpenPlayerStatistics);
        OpenButton = open;
        Refresh();
    }

    protected override void Update()
    {
        if (Time.UnscaledNow >= _nextRefresh)
            Refresh();
    }

    public void Refresh()
    {
        _nextRefresh = Time.UnscaledNow + RefreshSeconds;
        string name = PlayerName.Current?.Name ?? "";
        if (NameText != null)
            NameText.Value = name.Length > 0 ? name : DefaultName;
        KR_PlayerInfo? info = KR_PlayerInfo.instance;
        int level = info?.playerLevel ?? -1;
        if (LevelText != null)
            LevelText.Value = level < 0 ? "" : MenuTexts.Get("LEVEL") + " " + level.ToString(CultureInfo.InvariantCulture);
        float progress = 0f;
        if (info != null && level >= 0 && Store.CurrencyBehaviour.instance?.GetCurency(Shared.Records.CurrencyType.EXPIRIENCE) is { } exp)
        {
            int from = info.GetRankExpiriences(level), to = info.GetRankExpiriences(level + 1);
            progress = to > from ? Math.Clamp((float)(exp.Value - from) / (to - from), 0f, 1f) : 1f;
        }
        if (ProgressFill != null)
            ProgressFill.SizeDelta = new Vector2(Math.Max(16, BarWidth * progress), 16);
    }
}
