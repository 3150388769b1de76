/*
 * Switches the hub's upgrade button between a plain layout and an in-progress one with a
 * countdown. Awake records the plain size and position, Initialize sets the caption and
 * InitializeTimer picks the layout from the live state of UpgradesController. While an upgrade
 * runs, the Countdown routine rereads that controller each second and restores the plain layout
 * once it ends. OnDisable stops the routine and nothing here restarts it on enable, so Initialize
 * or InitializeTimer has to be called again.
 */
using System.Collections;
using System.Numerics;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Menu;

namespace Velkars.Progression;

/// <summary>
/// The hub's upgrade button for the selected hangar item: "upgrade", or "upgrade_speedup" with a whole-second
/// countdown and the wider layout while that item is being upgraded.
/// </summary>
public class BuyUpgradeMenuButton : Behaviour
{
    public Text? _upgradeTime;
    public Text? _upgradeCaption;
    public RectTransform? upgradeBackground;
    public Vector2 upgradeProgressBackgroundSize;
    public Vector2 backgroundBaseSize;
    public RectTransform? buttonPos;
    public RectTransform? buttonInProgressPosition;
    public Vector2 buttonPositionBase;
    [NonSerialized] private Routine? _countdown;
    [NonSerialized] private string _captionKey = "upgrade";

    public string CaptionKey => _captionKey;
    public bool InProgressLayout { get; private set; }

    protected override void Awake()
    {
        // Must be recorded before any layout switch: the plain layout returns to these values, and
        // taken later they could hold the wider layout.
        if (upgradeBackground != null)
            backgroundBaseSize = upgradeBackground.SizeDelta;
        if (buttonPos != null)
            buttonPositionBase = buttonPos.AnchoredPosition;
    }

    protected override void OnDisable()
    {
        if (_countdown != null)
            StopRoutine(_countdown);
        _countdown = null;
    }

    public void Initialize(string captionKey, bool showTimer)
    {
        _captionKey = captionKey;
        _upgradeTime?.GameObject.SetActive(showTimer);
        // Asking for the timer is only a request: InitializeTimer hides the text again when no
        // upgrade is running.
        if (showTimer)
            InitializeTimer();
        else
            SetButtonPartsPositionByUpgrade(false);
        if (_upgradeCaption != null)
            _upgradeCaption.Value = MenuTexts.Get(_captionKey).ToUpperInvariant();
    }

    public void InitializeTimer()
    {
        // Stopping the earlier countdown first keeps repeated calls from leaving two routines
        // writing the same text.
        if (_countdown != null)
            StopRoutine(_countdown);
        _countdown = null;
        UpgradesController? upgrades = UpgradesController.instance;
        if (upgrades is { state: UpgradesController.State.Upgrading } && upgrades.upgradingTime > TimeSpan.Zero)
        {
            SetButtonPartsPositionByUpgrade(true);
            _upgradeTime?.GameObject.SetActive(true);
            WriteTimeLeft(upgrades.upgradingTime);
            if (GameObject.ActiveInHierarchy)
                _countdown = StartRoutine(Countdown());
        }
        else
        {
            _upgradeTime?.GameObject.SetActive(false);
            SetButtonPartsPositionByUpgrade(false);
        }
    }

    public void SetButtonPartsPositionByUpgrade(bool inProgress)
    {
        InProgressLayout = inProgress;
        if (upgradeBackground != null)
            upgradeBackground.SizeDelta = inProgress ? upgradeProgressBackgroundSize : backgroundBaseSize;
        // Without an in-progress position the button keeps its base position, though the
        // background still widens.
        if (buttonPos != null)
            buttonPos.AnchoredPosition = inProgress && buttonInProgressPosition != null ? buttonInProgressPosition.AnchoredPosition : buttonPositionBase;
    }

    /// <summary>The countdown text of a time left, cut to whole seconds.</summary>
    public static string TimeLeftText(TimeSpan left) => Utilities.TimeStampToTime(TimeSpan.FromSeconds(Math.Floor(left.TotalSeconds)));

    private void WriteTimeLeft(TimeSpan left)
    {
        if (_upgradeTime != null)
            _upgradeTime.Value = TimeLeftText(left);
    }

    private IEnumerator Countdown()
    {
        while (UpgradesController.instance is { state: UpgradesController.State.Upgrading } upgrades && upgrades.upgradingTime > TimeSpan.Zero)
        {
            // The loop tests the uncut time, so with 0.4 s left the text already stands for 0
            // seconds while the loop runs on.
            WriteTimeLeft(upgrades.upgradingTime);
            yield return new WaitForSeconds(1f);
        }
        // Cleared because the routine is ending by itself, which leaves OnDisable nothing to stop.
        _countdown = null;
        SetButtonPartsPositionByUpgrade(false);
        _upgradeTime?.GameObject.SetActive(false);
    }
}
