/*
 * Counts progress towards a goal, derives the unlocked state from it and pays the reward on
 * reaching it. Initialize runs Load, which reads the stored keys, takes the starting progress and,
 * by default, subscribes to a statistic label. From then on each label update goes through the
 * Value setter, which clamps, saves and then lets OnValueChanged unlock; Unlocked in turn calls
 * OnLockedChanged, which pays before the OnUnlocked hook. Writing the backing fields directly
 * skips that chain, and loading relies on this to restore state without paying again.
 */
using System.Globalization;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Engine.UI;
using Velkars.Menu;
using Velkars.Shared.App;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Store;
using Velkars.Sync.Prefs;
using Velkars.UI;
using AchievementCommands = Velkars.Sync.Commands.SharedLogicCommand.AchievementModule;

namespace Velkars.Progression;

/// <summary>
/// One long-term goal counted on a lifetime statistic. Progress and the unlocked flag live in the device
/// preferences; the first unlock pays the achievement's design rewards once through the player state.
/// </summary>
public class AchievementBase : Behaviour
{
    /// <summary>
    /// The id is appended to each prefix. Changing a prefix or an id orphans stored progress, and
    /// an id beginning with "LOCK_" or "REWARD_" would share a key with another achievement.
    /// </summary>
    public const string SAVE_STRING = "ACHIEVEMENT_";
    public const string SAVE_STRING_LOCK = "ACHIEVEMENT_LOCK_";
    public const string SAVE_STRING_REWARD = "ACHIEVEMENT_REWARD_";

    public string _id = "";
    public string _description = "";
    public Sprite? _icon;
    public int _valueMax;
    /// <summary>
    /// When true, Load starts from the statistic and follows it; when false, it starts from the
    /// stored progress and other code has to set Value.
    /// </summary>
    public bool _getInfoFromStatTracker = true;
    public string _statTrackerLabelID = StatisticTracker.KILL_STAT;
    public bool _isEnabled = true;

    private int _value;
    private bool _unlocked;
    private bool _rewardReciwed;
    private bool _isInitialized;
    [NonSerialized] private AchievementSystem? _achievementSystem;
    private string _chachedName = "", _chachedDescription = "";
    [NonSerialized] private string? _cachedLanguage;

    /// <summary>Sends the reward command; replaced by tests.</summary>
    private static readonly WorldLocal<Action<string>> RegisterAchievementSlot = new(static () => id => AchievementCommands.RegisterAchievement(id), heldByHost: true);
    public static Action<string> RegisterAchievement { get => RegisterAchievementSlot.Value; set => RegisterAchievementSlot.Value = value; }

    public int Value
    {
        get => _value;
        set
        {
            // The inner Max keeps the upper bound from falling below 0, where Math.Clamp would
            // throw. With a goal of 5, a statistic of 7 is held and saved as 5.
            _value = Math.Clamp(value, 0, Math.Max(_valueMax, 0));
            Save();
            OnValueChanged();
        }
    }

    public bool Unlocked
    {
        get => _unlocked;
        set
        {
            if (_unlocked == value)
                return;
            _unlocked = value;
            OnLockedChanged(value);
        }
    }

    /// <summary>
    /// The cast comes before the division so that the fraction survives: 2 of 5 gives 0.4. The
    /// divisor is at least 1, so a goal of 0 does not divide by zero.
    /// </summary>
    public float Procent => (float)_value / Math.Max(_valueMax, 1);

    public bool IsReachDestiny() => _value >= _valueMax;

    public string GetID() => _id;

    public AchievementSystem AchievementSystem
    {
        get => _achievementSystem ?? throw new InvalidOperationException("No skill system founded!");
        set => _achievementSystem = value;
    }

    /// <summary>
    /// Hides the inherited Name instead of overriding it, so a reference typed as the base class
    /// still reads the inherited one.
    /// </summary>
    public new string Name => GetLocalizedName();

    public string Description => GetLocalizedDescription();

    /// <summary>Forgets the texts made in another language than the current one.</summary>
    private void ForgetTextsOfAnotherLanguage()
    {
        // Both text getters call this first; an emptied cache is what makes them look the text up
        // again.
        if (_cachedLanguage == LocalizationManager.CurrentLanguage)
            return;
        _cachedLanguage = LocalizationManager.CurrentLanguage;
        _chachedName = _chachedDescription = "";
    }

    public string GetLocalizedName()
    {
        ForgetTextsOfAnotherLanguage();
        if (_chachedName.Length == 0)
        {
            if (_id.Length == 0)
                throw new InvalidOperationException("No description for skill: " + _id);
            _chachedName = MenuTexts.Get(_id);
        }
        return _chachedName;
    }

    public virtual string GetLocalizedDescription()
    {
        ForgetTextsOfAnotherLanguage();
        if (_chachedDescription.Length == 0)
        {
            if (_description.Length == 0)
                throw new InvalidOperationException("No description for skill: " + _id);
            string text = MenuTexts.Get(_description);
            // The goal is baked into the cached text, so a later change of _valueMax shows only
            // after the language changes.
            _chachedDescription = text.Replace("<n>", "<color=white>" + _valueMax.ToString(CultureInfo.InvariantCulture) + "</color>");
        }
        return _chachedDescription;
    }

    public virtual void Initialize(AchievementSystem system)
    {
        if (_isInitialized)
            return;
        _achievementSystem = system;
        Load();
        // Set last, so a Load that throws for a missing tracker or label can be tried again; once
        // set, a repeated call cannot subscribe twice.
        _isInitialized = true;
    }

    /// <summary>
    /// Reads the reward key and the progress, then sets the unlocked flag from the progress without paying. An
    /// achievement whose stored progress already stood at the goal while its reward key is missing was unlocked
    /// when no reward could be paid: it is paid now (the player state pays each id once).
    /// </summary>
    public void Load()
    {
        string rewardKey = SAVE_STRING_REWARD + _id;
        if (PlayerPrefs.HasKey(rewardKey))
            _rewardReciwed = PlayerPrefsExtended.GetBool(rewardKey);
        // Judged on the stored progress, not the statistic. With a goal of 5, a stored 5 and no
        // reward key, the reward is paid below; with a stored 3 and a statistic of 5, the
        // achievement is unlocked here without payment.
        bool storedAtGoal = PlayerPrefs.HasKey(SAVE_STRING + _id) && PlayerPrefs.GetInt(SAVE_STRING + _id) >= _valueMax;
        if (_getInfoFromStatTracker)
            LoadValuesFromStatTracker();
        else if (PlayerPrefs.HasKey(SAVE_STRING + _id))
            _value = Math.Clamp(PlayerPrefs.GetInt(SAVE_STRING + _id), 0, Math.Max(_valueMax, 0));
        LoadUnlockStatus();
        if (storedAtGoal && _unlocked && !PlayerPrefs.HasKey(rewardKey) && !_rewardReciwed)
        {
            Log.Warning($"Achievement {_id}: unlocked earlier without its reward; paying it now");
            OnAttempAddReward();
        }
    }

    /// <summary>
    /// Writes the field, not the property, so OnLockedChanged does not run. The state comes from
    /// the progress, not from the stored lock key.
    /// </summary>
    public void LoadUnlockStatus() => _unlocked = IsReachDestiny();

    public void SaveLockStatus() => PlayerPrefsExtended.SetBool(SAVE_STRING_LOCK + _id, _unlocked);

    public void Save()
    {
        SaveLockStatus();
        PlayerPrefs.SetInt(SAVE_STRING + _id, _value);
    }

    public void LoadValuesFromStatTracker()
    {
        var tracker = StatisticTracker.Instance ?? throw new InvalidOperationException("No statistic tracker");
        var label = tracker.GetLabel(_statTrackerLabelID)
            ?? throw new InvalidOperationException("No label from stat tracker: " + _statTrackerLabelID);
        // Sets the field directly, so the starting value is neither saved nor able to trigger an
        // unlock; later updates go through Value.
        _value = Math.Clamp(label.Value, 0, Math.Max(_valueMax, 0));
        label.SusbcribeOnUpdates(OnStatTrackerValueUpdated);
    }

    public void OnStatTrackerValueUpdated(int newValue) => Value = newValue;

    public virtual void OnValueChanged()
    {
        // Only ever unlocks: if the value later drops below the goal, the achievement stays
        // unlocked for this object's life unless Unlocked is set to false elsewhere.
        if (!_unlocked && IsReachDestiny())
            Unlocked = true;
    }

    /// <summary>
    /// An override has to call the base method, or the reward is not paid and the two hooks do not
    /// run.
    /// </summary>
    public virtual void OnLockedChanged(bool newValue)
    {
        if (newValue)
        {
            OnAttempAddReward();
            OnUnlocked();
        }
        else
            OnLocked();
    }

    public void OnAttempAddReward()
    {
        // The key guards across runs and the field within this one: after DeleteLastSavedData the
        // key is gone, but the field still blocks a second payment.
        if (!PlayerPrefs.HasKey(SAVE_STRING_REWARD + _id) && !_rewardReciwed)
            AddRewardToPlayer();
    }

    /// <summary>Issues the reward command and notes it; without a wallet nothing is paid or noted.</summary>
    public void AddRewardToPlayer()
    {
        if (CurrencyBehaviour.instance == null)
        {
            Log.Error("No currency behaviour for get reward");
            return;
        }
        // The command goes out before the key is written, so if it throws, the reward is not
        // marked as paid.
        RegisterAchievement(_id);
        PlayerPrefsExtended.SetBool(SAVE_STRING_REWARD + _id, true);
        _rewardReciwed = true;
        Log.Info("Achievement unlocked: " + _id);
        RewardTracker.instance?.RecordAchievement(Name, RewardRows(_id));
    }

    /// <summary>What the design pays for the achievement <paramref name="id"/>, one amount per row; none without the design.</summary>
    public static List<CurrencyCost> RewardRows(string id)
    {
        Container container = ContainerHolder.Container;
        Definitions? design = container.IsRegistred<Definitions>() ? container.Resolve<Definitions>() : null;
        return design?.AchievementRewardDefs.Where(r => r.Tag == id).Select(r => new CurrencyCost(r.Type, r.Amount)).ToList() ?? new();
    }

    public virtual void OnUnlocked() { }

    public virtual void OnLocked() { }

    /// <summary>
    /// Clears the stored keys only. The loaded progress, flags and subscription stay, so the next
    /// change of Value writes progress again.
    /// </summary>
    public void DeleteLastSavedData()
    {
        foreach (string key in new[] { SAVE_STRING + _id, SAVE_STRING_LOCK + _id, SAVE_STRING_REWARD + _id })
            if (PlayerPrefsExtended.HasKey(key))
                PlayerPrefsExtended.DeleteKey(key);
    }
}
