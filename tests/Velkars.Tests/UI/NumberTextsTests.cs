/*
 * Checks that numbers shown to the player take the separator of the selected language, while text
 * for analytics and invariant formatting keeps the point. A single theory does the work: it
 * selects the row's language in LocalizationManager, then calls the label builders of several
 * screens and compares their exact strings. The language terms are static state, so they are reset
 * both before and after each case.
 */
using Velkars.Hud;
using Velkars.Services;
using Velkars.Store;
using Velkars.UI;
using Velkars.UI.Widgets;

namespace Velkars.Tests.UI;

/// <summary>Decimals shown to the player follow the current language; what goes to files, logs and the wire does not.</summary>
public class NumberTextsTests : UIWorld
{
    /// <summary>
    /// xUnit builds a new instance for each data row, so this reset runs before every row and not
    /// once for the class.
    /// </summary>
    public NumberTextsTests() => LocalizationManager.UseTerms(null);

    public override void Dispose()
    {
        LocalizationManager.UseTerms(null);
        base.Dispose();
    }

    /// <summary>Every offered language: a sensitivity, a kill ratio, a price under and over 100, a discount and a bonus.</summary>
    [Theory]
    [InlineData("English", "1.5", "0.8", "4.99 USD", "1,234 USD", "12.5", " + 0.5")]
    [InlineData("German", "1,5", "0,8", "4,99 EUR", "1.234 EUR", "12,5", " + 0,5")]
    [InlineData("French", "1,5", "0,8", "4,99 EUR", "1\u00A0234 EUR", "12,5", " + 0,5")]
    [InlineData("Italian", "1,5", "0,8", "4,99 EUR", "1.234 EUR", "12,5", " + 0,5")]
    [InlineData("Spanish", "1,5", "0,8", "4,99 EUR", "1.234 EUR", "12,5", " + 0,5")]
    [InlineData("Spanish (Mexico)", "1.5", "0.8", "4.99 MXN", "1,234 MXN", "12.5", " + 0.5")]
    [InlineData("Portuguese", "1,5", "0,8", "4,99 EUR", "1\u00A0234 EUR", "12,5", " + 0,5")]
    [InlineData("Portuguese (Brazil)", "1,5", "0,8", "4,99 BRL", "1.234 BRL", "12,5", " + 0,5")]
    [InlineData("Russian", "1,5", "0,8", "4,99 RUB", "1\u00A0234 RUB", "12,5", " + 0,5")]
    [InlineData("Japan", "1.5", "0.8", "4.99 JPY", "1,234 JPY", "12.5", " + 0.5")]
    [InlineData("Korean", "1.5", "0.8", "4.99 KRW", "1,234 KRW", "12.5", " + 0.5")]
    [InlineData("ChineseSimplified", "1.5", "0.8", "4.99 CNY", "1,234 CNY", "12.5", " + 0.5")]
    [InlineData("ChineseTraditional", "1.5", "0.8", "4.99 TWD", "1,234 TWD", "12.5", " + 0.5")]
    public void A_decimal_shown_to_the_player_reads_with_the_current_language_s_separator(string language, string sensitivity, string ratio,
        string price, string bigPrice, string discount, string bonus)
    {
        // Taken before the language changes; the last assertion compares against this same object.
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        LocalizationManager.CurrentLanguage = language;
        // Read back so that a name the manager did not accept cannot let the row run in another
        // language.
        Assert.Equal(language, LocalizationManager.CurrentLanguage);
        // The currency is the last three characters of the expected price: "4.99 USD" gives "USD".
        string currency = price[^3..];
        Assert.Equal(sensitivity, NumberTexts.Of(1.5f, "0.0"));
        Assert.Equal("[ff0000]" + ratio, UIMatchPlayerLead.KdText(0.8f));
        Assert.Equal(price, Purchaser.FormatPrice(4.99m, currency, NumberTexts.Format));
        // The larger price loses its decimals, 1234.4 becoming "1,234", while 4.99 keeps both of
        // its own.
        Assert.Equal(bigPrice, Purchaser.FormatPrice(1234.4m, currency, NumberTexts.Format));
        // A fraction goes in and a percentage comes out without a sign: 0.125 gives "12.5".
        Assert.Equal(discount, MainMenuUiSpecialOfferBehaviour.Percent(0.125f));
        Assert.Equal(bonus, BonusSlider.BonusLabel(0.5f));

        // The same numbers written for analytics, files and logs keep the point.
        Assert.Equal("1.5", Analytic.Text(1.5f));
        Assert.Equal("1.5", 1.5f.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Same(culture, System.Globalization.CultureInfo.CurrentCulture);   // the process's culture is left alone
    }
}
