using System.Globalization;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.Input;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Menu;
using Velkars.Services.Ads;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.Progression.Skills;

/// <summary>
/// The skill tree's screen: the items of the scene, the selected skill's name, rank, description and icon, and the
/// increase button, which pays the skill's cost in points and takes one step.
/// </summary>
public class SkillUIBehaviour : Behaviour
{
    [NonSerialized] private SkillSystemPointsCollector? _skillCollector;
    [NonSerialized] private SkillSystem? _skillSystem;
    [NonSerialized] public readonly List<SkillItemUI> SkillItems = new();
    [NonSerialized] public readonly List<SkillScrollRectUI> ScrollRects = new();
    public Button? IncreseButton;
    public Image? SkillIcon;
    public Text? SkillName, SkillRank, SkillDescription;
    public AudioClip? SelectSkillAudio, IncreseSkillAudio, IncreseSkillFailedAudio;
    [NonSerialized] private SkillItemUI? _selectedSkill;

    public SkillSystemPointsCollector? PointsCollector => _skillCollector;

    public SkillItemUI? SelectedSkill
    {
        get => _selectedSkill;
        set
        {
            _selectedSkill = value;
            ClearSelections();
            HighlightSelectedSkill();
            UpdateSkillInfo();
        }
    }

    protected override void Start()
    {
        _skillCollector = FindObjectOfType<SkillSystemPointsCollector>();
        _skillSystem = FindObjectOfType<SkillSystem>();
        SkillItems.Clear();
        SkillItems.AddRange(FindObjectsOfType<SkillItemUI>(includeInactive: true));
        if (SkillItems.Count == 0)
            throw new InvalidOperationException("No skill on scene!");
        foreach (var item in SkillItems)
            item.InitializeSkill(_skillSystem, this);
        UpdateSkillInfo();
    }

    public void OnSkillSelection(SkillItemUI item) => SelectedSkill = item;

    public void UpdateSkillInfo()
    {
        SkillBase? skill = _selectedSkill?.GetSkillReference();
        if (SkillName != null)
            SkillName.Value = skill?.Name ?? "";
        if (SkillDescription != null)
            SkillDescription.Value = skill?.GetLocalizedDescription() ?? "";
        if (SkillRank != null)
            SkillRank.Value = skill == null ? "" : MenuTexts.Get("SkillRank") + " " + skill.Level.ToString(CultureInfo.InvariantCulture);
        if (IncreseButton != null)
        {
            IncreseButton.Interactable = CanIncreseSkill();
            if (IncreseButton.Transform.Find("Text")?.GetComponent<Text>() is { } label)
                label.Value = MenuTexts.Get("SKILL_INCREASE") + (skill == null ? "" : "  (" + skill._cost.ToString(CultureInfo.InvariantCulture) + ")");
        }
        if (SkillIcon != null)
        {
            SkillIcon.Sprite = skill?._icon;
            SkillIcon.GameObject.SetActive(_selectedSkill != null);
        }
    }

    public bool CanIncreseSkill() =>
        _selectedSkill?.GetSkillReference() is { } skill && skill.CanIncreseNextLevel()
        && _skillCollector != null && _skillCollector.SkillPoints >= skill._cost;

    /// <summary>The increase button: pays the cost, then takes the step; the skill reports back through the system.</summary>
    public void IncreseSelectedSkill()
    {
        if (!CanIncreseSkill())
            return;
        SkillBase skill = _selectedSkill!.GetSkillReference()!;
        _skillCollector!.SellPonts(skill._cost);
        skill.IncreseSkill();
    }

    public void UpdateSelectedSkillIntefrace()
    {
        if (_selectedSkill != null)
        {
            _selectedSkill.UpdateIcon();
            _selectedSkill.UpdateLevel();
        }
        UpdateSkillInfo();
    }

    public void OnIncreseCompleted()
    {
        MenuSounds.Play(IncreseSkillAudio ?? MenuSounds.Accept);
        UpdateSelectedSkillIntefrace();
    }

    public void OnIncreseFailed()
    {
        if (IncreseSkillFailedAudio != null)
            MenuSounds.Play(IncreseSkillFailedAudio);
        UpdateSelectedSkillIntefrace();
    }

    public void ClearSelections()
    {
        foreach (var item in SkillItems)
            item.SkillVisualSelection(false);
    }

    public void HighlightSelectedSkill() => _selectedSkill?.SkillVisualSelection(true);

    public void PlaySelectSound() { }

    public void OpenGetSkillPoints() { }
}

/// <summary>One skill's item: its icon (grey while locked), a selection mark and the row of level marks.</summary>
public class SkillItemUI : Behaviour
{
    public string Id = "";
    public Image? SkillIcon;
    public Image? Selected;
    public SkillLevelUI? SkillLevelConroller;
    [NonSerialized] private SkillSystem? _skillSystem;
    [NonSerialized] private SkillUIBehaviour? _skillUiBehaviour;
    [NonSerialized] private SkillBase? _skillReference;
    private bool _isInitialized;

    public bool IsInitialized => _isInitialized;

    public SkillBase? SkillReference
    {
        get => _skillReference;
        set
        {
            _skillReference = value;
            TakeSkill();
        }
    }

    public SkillBase? GetSkillReference() => _skillReference;

    public void InitializeSkill(SkillSystem? system, SkillUIBehaviour screen)
    {
        if (_isInitialized)
            return;
        _skillUiBehaviour = screen;
        if (Id.Length == 0)
        {
            Log.Error("No skill ID: " + GameObject.Name);
            return;
        }
        _skillSystem = system;
        if (system == null)
        {
            Log.Error("No skill system founded");
            return;
        }
        SkillReference = system.GetSkill(Id);
    }

    private void TakeSkill()
    {
        if (_skillReference == null)
        {
            // An id that names no loaded skill: the item stays dark and cannot be chosen.
            if (SkillIcon != null)
                SkillIcon.Color = new Color(0.2f, 0.2f, 0.2f, 0.4f);
            Log.Warning("No skill loaded for the item " + Id);
            return;
        }
        if (SkillIcon != null)
            SkillIcon.Sprite = _skillReference._icon;
        UpdateIcon();
        UpdateLevel();
        _isInitialized = true;
    }

    public void Select()
    {
        if (!_isInitialized)
            throw new InvalidOperationException("Not initialized yet");
        _skillUiBehaviour ??= FindObjectOfType<SkillUIBehaviour>();
        if (_skillUiBehaviour == null)
        {
            Log.Error("No skill UI Behaviour");
            return;
        }
        _skillUiBehaviour.SelectedSkill = this;
        MenuSounds.Play(_skillUiBehaviour.SelectSkillAudio ?? MenuSounds.Click);
    }

    public void UpdateItem()
    {
        UpdateIcon();
        UpdateLevel();
    }

    public void UpdateIcon()
    {
        if (SkillIcon != null && _skillReference != null)
            SkillIcon.Color = _skillReference.Unlocked ? Color.White : new Color(0.5f, 0.5f, 0.5f, 0.5f);
    }

    public void UpdateLevel()
    {
        if (SkillLevelConroller != null && _skillReference != null)
            SkillLevelConroller.Level = _skillReference.Level;
    }

    public void SkillVisualSelection(bool value) => Selected?.GameObject.SetActive(value);
}

/// <summary>A skill's level marks: black, the first <see cref="Level"/> of them green.</summary>
public class SkillLevelUI : Behaviour
{
    public static readonly Color Reached = new(0.3f, 0.85f, 0.35f);
    public static readonly Color Open = Color.Black;

    public readonly List<Image> Rects = new();
    private int _level;

    public int Level
    {
        get => _level;
        set
        {
            _level = value;
            OnLevelSeted();
        }
    }

    public void OnLevelSeted()
    {
        HideAllLevels();
        for (int i = 0; i < Math.Min(_level, Rects.Count); i++)
            Rects[i].Color = Reached;
    }

    public void HideAllLevels()
    {
        foreach (var mark in Rects)
            mark.Color = Open;
    }
}

/// <summary>Writes the point balance into its text every frame.</summary>
public class SkillPointsUI : Behaviour
{
    public Text? SkillPointCountText;
    [NonSerialized] private SkillSystemPointsCollector? _pointsCollector;

    protected override void Start() => _pointsCollector = FindObjectOfType<SkillSystemPointsCollector>();

    protected override void Update()
    {
        if (SkillPointCountText != null && _pointsCollector != null)
            SkillPointCountText.Value = _pointsCollector.SkillPoints.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>Marks a scroll area of the skill tree.</summary>
public class SkillScrollRectUI : Behaviour
{
}

/// <summary>
/// The panel that offers one skill point for an advert. OK starts the advert; the point comes only once the advert
/// was watched to its end. Cancel, and the back key, close the panel.
/// </summary>
public class UISkillPointsGet : Behaviour
{
    private static readonly WorldLocal<UISkillPointsGet?> InstanceSlot = new(static () => default!, heldByHost: true);
    public static UISkillPointsGet? instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    public Image? Dialog;
    public Text? Status;

    /// <summary>Hidden as soon as it has started (a panel that waits to be shown).</summary>
    public bool StartHidden;

    protected override void Start()
    {
        instance = this;
        if (StartHidden)
            Hide();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    public static void Show()
    {
        if (instance is not { IsAlive: true } panel)
        {
            Log.Warning("No skill point panel to show");
            return;
        }
        if (panel.Transform is RectTransform rt)
            rt.AnchoredPosition = System.Numerics.Vector2.Zero;
        else
            panel.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        panel.Say("");
        panel.GameObject.SetActive(true);
        panel.Transform.SetAsLastSibling();
    }

    public void Hide() => GameObject.SetActive(false);

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape) && Velkars.Engine.UI.Events.ModalScope.KeysReach(GameObject))
            Hide();
    }

    public void OnButtonOk() => ShowAds();

    public void OnButtonCancel() => Hide();

    /// <summary>Shows a skippable advert; one point is added when it was watched to the end, none when it was skipped or failed.</summary>
    public void ShowAds()
    {
        AdsController? ads = AdsController.instance;
        if (ads == null)
        {
            Log.Error("No ads");
            Say("AdsNotReady");
            return;
        }
        if (!ads.IsAdsReady(AdsController.Placements.Video))
        {
            Log.Warning("Not ready campings..");
            Say("AdsNotReady");
            return;
        }
        if (!ads.ShowAd(AdsController.Placements.Video, OnAdvertWatched, () => Say("AdsNotReady"), () => Log.Info("Skill point advert skipped: no point")))
        {
            Say("AdsNotReady");
            return;
        }
        Hide();
    }

    private static void OnAdvertWatched()
    {
        if (FindObjectOfType<SkillSystemPointsCollector>() is { } points)
        {
            points.SkillPoints += 1;
            Log.Info("Skill point for an advert: " + points.SkillPoints.ToString(CultureInfo.InvariantCulture));
        }
        FindObjectOfType<SkillUIBehaviour>()?.UpdateSkillInfo();
    }

    private void Say(string key)
    {
        if (Status != null)
            Status.Value = key.Length == 0 ? "" : MenuTexts.Get(key);
    }
}
