/*
 * Drives the rename dialog against a running engine and checks the stored name, the hard currency,
 * the status line and the logs. The constructor builds a message box, a player name and a dialog
 * for each test case, because xUnit creates a new instance every time. Tests type into the field
 * and press the update button, then confirm through the message box, or call BuyName to skip that
 * step. Steps within a test share one wallet and one name, so order matters: the free rename has
 * to be spent before a price applies.
 */
using Velkars.Menu;
using Velkars.Progression;
using Velkars.Shared.Records;
using Velkars.Shared.SharedLogic.Engine;
using Velkars.Shared.SharedLogic.Modules;
using Velkars.Store;
using Velkars.Tests.Sync;
using Velkars.UI;

namespace Velkars.Tests.Progression;

/// <summary>The rename dialog over a running player state: visible length, typing, the free first rename and the price.</summary>
public class SwapNameDialogTests : CommandWorld
{
    private readonly SharedLogicCore _engine;
    private readonly MainMenuUiMessageBox _box;
    private readonly SwapNameDialogView _dialog;

    public SwapNameDialogTests()
    {
        _engine = StartEngine();
        Root.RegisterInstance(_engine.GetModule<MoneyModule>());
        CurrencyBehaviour.EnsureWallet();
        var canvas = ScreenParts.MakeCanvas("Canvas", 1);
        _box = MainMenuUiMessageBox.Build(canvas.Transform);
        // The result is discarded on purpose: the tests read the instance back through
        // PlayerName.Current.
        new PlayerName();
        _dialog = SwapNameDialogView.Build(canvas.Transform);
    }

    private PlayerIdentityModule Identity => _engine.GetModule<PlayerIdentityModule>()!;
    private MoneyModule Money => _engine.GetModule<MoneyModule>()!;
    private string? Status => _dialog.StatusText?.Value;

    /// <summary>
    /// Searched afresh on each read, so null means that no box is showing at that moment.
    /// </summary>
    private MainMenuUiMessageBoxWindow? OpenBox => _box.MessageBoxesList.FirstOrDefault(w => w.GameObject.ActiveInHierarchy);

    private void Type(string name)
    {
        _dialog.NameField!.Text = name;
    }

    /// <summary>
    /// Worked case: the second text has 29 characters, and taking off 15 for the opening tag and 8
    /// for the closing one leaves 6. The flag is also true for an unfinished "&lt;c", although
    /// nothing is subtracted then.
    /// </summary>
    [Theory]
    [InlineData("ABCDEFGHIJKLMNOP", 16, false)]
    [InlineData("<color=#ff0000>Falcon</color>", 6, true)]
    [InlineData("<COLOR=red>Falcon", 6, true)]
    [InlineData("Falcon<colo", 11, true)]          // a tag being typed counts as visible
    [InlineData("Fal<c" + "ABCDEFGHIJKLMNOPQRSTUVWXYZ", 31, true)]
    [InlineData("Plain <b>bold</b>", 17, false)]
    public void Visible_length_subtracts_complete_colour_tags_only(string text, int visible, bool tag)
    {
        Assert.Equal(visible, SwapNameDialogView.NameLength(text, out bool haveTag));
        Assert.Equal(tag, haveTag);
    }

    [Fact]
    public void Typing_stops_at_sixteen_visible_characters_unless_a_colour_tag_is_written_and_never_beyond_the_raw_cap()
    {
        // Returning the typed character accepts it and '\0' refuses it. The position passed equals
        // the text length, as when typing at the end.
        Assert.Equal('Q', _dialog.OnValidateInput("ABCDEFGHIJKLMNO", 15, 'Q'));
        Assert.Equal('\0', _dialog.OnValidateInput("ABCDEFGHIJKLMNOP", 16, 'Q'));
        // The tag takes 11 characters, so 27 raw characters are 16 visible ones, yet the tag lets
        // another in.
        Assert.Equal('Q', _dialog.OnValidateInput("<color=red>ABCDEFGHIJKLMNOP", 27, 'Q'));
        // 11 + 53 = 64 raw characters reach the cap, which holds even with a tag.
        Assert.Equal('\0', _dialog.OnValidateInput("<color=red>" + new string('A', 53), 64, 'Q'));
        Type("ABCDEFGHIJKLMNOPQRSTU");
        Assert.Equal("ABCDEFGHIJKLMNOP", _dialog.NameField!.Text);
    }

    [Fact]
    public void Empty_same_and_too_long_names_are_refused_before_any_command()
    {
        _dialog.Open();
        Assert.Equal(Identity.GetName(), _dialog.NameField!.Text);   // the field opens on the current name
        Assert.Equal(MenuTexts.Get("CanEditNickname"), Status);
        // Nothing was typed, so the field still holds the current name and counts as a duplicate.
        _dialog.OnUpdateNamePressed();
        Assert.Equal(MenuTexts.Get("DuplicateNameWarning"), Status);
        Type("   ");
        _dialog.OnUpdateNamePressed();
        Assert.Equal(MenuTexts.Get("EmptyNameWarning"), Status);
        Assert.Equal(_dialog._errorStatusColor, _dialog.StatusText!.Color);
        // Colour tags let more characters in while typing; the final check still limits the visible length.
        Type("<color=red>ABCDEFGHIJKLMNOPQ</color>");
        // Q is the seventeenth visible letter, while the raw text has only 36 characters, well
        // under the cap of 64.
        _dialog.OnUpdateNamePressed();
        Assert.Null(OpenBox);
        Assert.Contains(Infos, i => i.Contains(MenuTexts.Get("YourNameIsTooLongBaby")));
        // Still false, so the refused attempts have not used up the free rename.
        Assert.False(Identity.WasBought());
    }

    [Fact]
    public void The_first_rename_is_free_then_the_price_is_paid_and_short_gold_opens_the_bank()
    {
        _dialog.Open();
        Assert.True(_dialog._firstTimeTxt!.GameObject.ActiveSelf);
        Assert.False(_dialog._renameBtn!._cost!.GameObject.ActiveSelf);
        // Kept to prove below that the first rename leaves the balance alone.
        int hard = Money.Hard;

        // Size tags are removed before the checks and the rename.
        Type("<size=40>Falcon</size>");
        _dialog.OnUpdateNamePressed();
        Assert.NotNull(OpenBox);
        Assert.StartsWith(MenuTexts.Get("FreeEditNameWarning") + " ", OpenBox!.MessageText!.Value);
        OpenBox.OkButton!.OnClick.Invoke();
        Assert.Equal("Falcon", PlayerName.Current!.Name);
        Assert.Equal(hard, Money.Hard);
        Assert.Equal(MenuTexts.Get("NameWasChanged"), Status);
        Assert.False(_dialog._firstTimeTxt.GameObject.ActiveSelf);
        Assert.True(_dialog._renameBtn._cost.GameObject.ActiveSelf);
        Assert.Equal("500", _dialog._renameBtn._cost.Value);

        // The second rename costs the design price.
        Money.SetAmount(CurrencyType.HARD, 600);
        Type("Hawk");
        _dialog.OnUpdateNamePressed();
        Assert.DoesNotContain(MenuTexts.Get("FreeEditNameWarning"), OpenBox!.MessageText!.Value);
        OpenBox.OkButton!.OnClick.Invoke();
        // 600 - 500 leaves 100, which is then too little for a third rename.
        Assert.Equal(("Hawk", 100), (PlayerName.Current!.Name, Money.Hard));

        // Too little gold: no confirmation, the bank is asked for and the dialog closes; without a bank opener it stays.
        Type("Eagle");
        _dialog.OnUpdateNamePressed();
        Assert.Null(OpenBox);
        Assert.Contains(Errors, e => e.Contains(SwapNameDialogView.TransferIsNull));
        Assert.True(_dialog.IsOpen);
        // With this opener present, the same press that just failed closes the dialog.
        Spawn<MainMenuUiTransfer>();
        _dialog.OnUpdateNamePressed();
        Assert.False(_dialog.IsOpen);
        Assert.Equal("Hawk", PlayerName.Current!.Name);
    }

    [Fact]
    public void A_rename_the_player_state_refuses_keeps_the_name_and_logs()
    {
        _dialog.Open();
        Type("Falcon");
        // Uses up the free rename, so that the next call has a price to fail on.
        _dialog.BuyName();
        Money.SetAmount(CurrencyType.HARD, 0);
        Type("Hawk");
        _dialog.BuyName();   // confirmed earlier, but the gold is gone by now
        Assert.Equal("Falcon", PlayerName.Current!.Name);
        Assert.Contains(Errors, e => e == SwapNameDialogView.CantChangeName);
    }
}
