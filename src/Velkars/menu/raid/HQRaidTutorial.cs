/*
 * Runs a short slide show in a window that is built hidden and reused. Show is the one place that
 * decides what happens: an index inside Keys draws that slide, and the first index past the end
 * closes the window and raises onTutorialFinished. The Next button and the Return key both advance
 * through ShowNext. While a slide is up, the shared PopupsStatesHolder flag is set, and Hide
 * clears it.
 */
using System.Globalization;
using System.Numerics;
using Velkars.Battle;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.UI;

namespace Velkars.Menu;

/// <summary>The raid's first-time explanation: text slides from the design data, then the raid itself.</summary>
public class HQRaidTutorial : Behaviour
{
    public event Action onTutorialFinished = () => { };
    public Text? _description;
    [NonSerialized] public int _currentSlide;
    [NonSerialized] public Text? _pageText;

    public static HQRaidTutorial Build(Transform? parent)
    {
        var (cover, box) = RaidWindows.Build(parent, "HQRaidTutorial", new Vector2(1000, 560));
        cover.SetActive(false);
        var tutorial = cover.AddComponent<HQRaidTutorial>();
        MenuLook.Label(box.Transform, "Title", new Vector2(0, 210), new Vector2(900, 70), MenuTexts.Get("RaidModeTitle"), 46, MenuLook.Accent, bold: true);
        tutorial._description = MenuLook.Label(box.Transform, "Description", new Vector2(0, 30), new Vector2(860, 260), "", 36, MenuLook.Ink);
        tutorial._pageText = MenuLook.Label(box.Transform, "Page", new Vector2(-330, -200), new Vector2(200, 50), "", 30, MenuLook.InkDim);
        var next = MenuLook.Button(box.Transform, "Next", MenuTexts.Get("RaidTutorial_Next"), new Vector2(250, -200), new Vector2(360, 90),
            MenuButtonStyle.Primary, 40, "Enter");
        next.OnClick.AddListener(tutorial.ShowNext);
        return tutorial;
    }

    /// <summary>
    /// Read again on each access; without design data the list is empty, so Show(0) finishes at
    /// once.
    /// </summary>
    public static IReadOnlyList<string> Keys => HQRaidMenuData.instance?.tutorialKeys ?? [];

    /// <summary>
    /// With three keys, Show(2) writes "3 / 3" and Show(3) ends the tutorial. The index must not be
    /// negative.
    /// </summary>
    public void Show(int slide)
    {
        _currentSlide = slide;
        GameObject.SetActive(true);
        PopupsStatesHolder.IsPopupOpen = true;
        var keys = Keys;
        if (slide < keys.Count)
        {
            string text = MenuTexts.Get(keys[slide]);
            if (slide == 1)
            {
                // The second slide's text takes the ticket cooldown in hours. Hours is the
                // whole-hour part of the span, so the fallback of 10800 seconds gives 3.
                long cooldown = HQRaidManager.TicketModule?.ticketCooldown ?? 10800;
                text = string.Format(CultureInfo.InvariantCulture, text, TimeSpan.FromSeconds(cooldown).Hours);
            }
            if (_description != null)
                _description.Value = text;
            if (_pageText != null)
                _pageText.Value = (slide + 1) + " / " + keys.Count;
            Log.Info($"Raid: tutorial slide {slide + 1} of {keys.Count}");
            return;
        }
        // Hiding comes first, so a popup opened by a subscriber keeps its IsPopupOpen flag.
        Hide();
        onTutorialFinished();
    }

    public void ShowNext() => Show(_currentSlide + 1);

    public void Hide()
    {
        GameObject.SetActive(false);
        PopupsStatesHolder.IsPopupOpen = false;
    }

    protected override void Update()
    {
        if (Engine.Input.Input.GetKeyDown(Engine.Input.KeyCode.Return) && Velkars.Engine.UI.Events.ModalScope.KeysReach(GameObject))
            ShowNext();
    }
}
