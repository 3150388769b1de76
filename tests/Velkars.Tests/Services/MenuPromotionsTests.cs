/*
 * Drives the promotion box, the store-page area, the support button and the terms dialog through
 * engine objects built in the test. The constructor replaces the URL launcher with one that only
 * records, so each test reads the opened pages from _opened in click order. The promotion test
 * counts open boxes and logged lines across simulated menu visits, with _tour deciding what the
 * tutorial lookup answers.
 */
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Engine.UI.Controls;
using Velkars.Services;
using Velkars.Services.Dialogs;
using Velkars.Tests.Sync;
using Velkars.UI;

namespace Velkars.Tests.Services;

/// <summary>The promotion box's once-only rhythm, the store-page area, the support button and the terms dialog's links.</summary>
public class MenuPromotionsTests : BackendWorld
{
    private readonly List<string> _opened = new();
    /// <summary>
    /// The lookup lambda reads this field at each call, so a test changes the tutorial's answer
    /// mid-run by assigning it.
    /// </summary>
    private bool? _tour = true;

    public MenuPromotionsTests()
    {
        Application.Current.UrlLauncher = u =>
        {
            _opened.Add(u);
            return true;
        };
        MenuTutorialLookup.Finished = () => _tour;
        Crosspromo.CrossPromoActive = true;
        MessageBoxTemplates.Register();
    }

    public override void Dispose()
    {
        // The flag and the feedback instance are static and would otherwise carry over into the
        // next test.
        Crosspromo.CrossPromoActive = false;
        SendFeedbackUtility.ResetInstance();
        base.Dispose();
    }

    private int PromotionBoxes => Boxes.Count(b => b.Caption == Velkars.Menu.MenuTexts.Get("solmarch_promo_1"));

    /// <summary>
    /// One visit is a new component, one frame and its destruction. Only static or stored state,
    /// such as FightsCounter, can link one visit to the next.
    /// </summary>
    private void MenuVisit()
    {
        var promo = Spawn<Crosspromo>();
        Host.Step(0.01f);
        EngineObject.DestroyImmediate(promo.GameObject);
    }

    [Fact]
    public void The_promotion_comes_once_on_the_third_visit_after_the_tour()
    {
        _tour = false;
        MenuVisit();
        Assert.Equal(0, Crosspromo.FightsCounter);   // the tour runs: not counted
        _tour = true;
        MenuVisit();
        MenuVisit();
        Assert.Equal(0, PromotionBoxes);
        MenuVisit();
        Assert.Equal(1, PromotionBoxes);
        Boxes.First(b => b.Caption == Velkars.Menu.MenuTexts.Get("solmarch_promo_1")).OnPressB();   // download
        Assert.Equal([OpenStorePage.SiblingStoreUrl], _opened);
        MenuVisit();
        MenuVisit();
        // The visit during the tour is not counted, the next three bring the counter to 3, and the
        // last two leave it there, so the third-visit condition is not met a second time.
        Assert.Equal(3, Crosspromo.FightsCounter);
        Assert.Single(Infos, i => i.StartsWith("Message box: " + Velkars.Menu.MenuTexts.Get("solmarch_promo_1"), StringComparison.Ordinal));
    }

    [Fact]
    public void The_store_area_the_support_button_and_the_terms_links_open_their_pages()
    {
        new GameObject("Area").AddComponent<OpenStorePage>().OnPointerClick(null!);
        var go = new GameObject("Support");
        var button = go.AddComponent<Button>();
        go.AddComponent<OpenSupportBtn>();
        button.OnClick.Invoke();
        var terms = new GameObject("Terms").AddComponent<AgreementPopup>();
        terms.ToUClick();
        terms.PPClick();
        Assert.Equal(4, _opened.Count);
        Assert.Equal(OpenStorePage.SiblingStoreUrl, _opened[0]);
        Assert.StartsWith("mailto:", _opened[1], StringComparison.Ordinal);
        // The first two entries are the store page and the mail link, so the remainder must be the
        // two terms links in click order.
        Assert.Equal([AgreementPopup.ToUUrl, AgreementPopup.PPUrl], _opened.Skip(2));
        terms.AcceptClick();
        Assert.Equal(1, PlayerPrefs.GetInt(AgreementPopup.AgreedKey));
    }
}
