/*
 * Drives a text field through simulated clicks, typed characters and key presses, then reads back
 * its text, the string its text component shows, its focus and its events. MakeField builds the
 * field, and a click at the centre starts the edit. Input is queued on Pointer and takes effect
 * when Host.Step runs a frame. The Type and Key helpers spend one frame per call, so tests about
 * input that shares a frame call Pointer directly and step once.
 */
using System.Numerics;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Engine.UI.Events;

namespace Velkars.Engine.Tests.UI.Controls;

public class InputFieldTests : EventTestBase
{
    /// <summary>
    /// Puts the field at the canvas centre, where Click(Vector2.Zero) hits it, and runs a frame
    /// before any input arrives. The text child is 280 units wide, the limit the scrolling test
    /// measures against.
    /// </summary>
    private InputField MakeField()
    {
        var canvas = PixelCanvas();
        var field = Add<InputField>(canvas.Transform, "field", Vector2.Zero, new Vector2(300, 50));
        field.GameObject.AddComponent<Image>();
        field.TextComponent = Add<Text>(field.Transform, "text", Vector2.Zero, new Vector2(280, 40));
        // With this off, clicks go to the field's own image and not to the text lying over it.
        field.TextComponent.RaycastTarget = false;
        var placeholder = Add<Text>(field.Transform, "placeholder", Vector2.Zero, new Vector2(280, 40));
        placeholder.Value = "Name…";
        placeholder.RaycastTarget = false;
        field.Placeholder = placeholder;
        Host.Step();
        return field;
    }

    private void Type(string text)
    {
        Pointer.Type(text);
        Host.Step();
    }

    private void Key(UIKey key)
    {
        Pointer.PressKey(key);
        Host.Step();
    }

    [Fact]
    public void Return_pressed_in_the_frame_of_the_last_letters_sends_them_with_the_line()
    {
        var field = MakeField();
        var submitted = new List<string>();
        field.OnSubmit.AddListener(submitted.Add);
        Click(Vector2.Zero);
        Type("hel");
        Pointer.Type("lo");
        Pointer.PressKey(UIKey.Return);   // the same frame as the last two letters
        Host.Step();
        Assert.Equal(["hello"], submitted);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void A_line_longer_than_the_field_scrolls_inside_it_keeping_the_caret_in_view()
    {
        var field = MakeField();
        var shown = field.TextComponent!;
        Click(Vector2.Zero);
        // Ten characters twelve times, 120 in all; the last one is a space, which the check for
        // "line " relies on.
        string line = string.Concat(Enumerable.Repeat("long line ", 12));
        Type(line);
        Assert.Equal(line, field.Text);                               // the text itself is whole
        Assert.True(shown.WidthOf(line) > 280);
        // While the caret is visible it is a character of the shown string, so it has to fit in
        // the width too. The text checks strip it, so they hold whether or not the blink has it
        // showing.
        Assert.True(shown.WidthOf(shown.Value) <= 280, $"shown: {shown.Value}");
        Assert.EndsWith("line ", shown.Value.Replace(field.CaretChar.ToString(), ""));   // the end, where the caret is

        Key(UIKey.Home);                                              // the caret at the start: the start shows
        Assert.True(shown.WidthOf(shown.Value) <= 280);
        Assert.StartsWith("long", shown.Value.Replace(field.CaretChar.ToString(), ""));

        // Set while the edit is still on and after scrolling: the visible part has to be worked
        // out again for the shorter text.
        field.Text = "short";
        Host.Step();
        Assert.Equal("short", shown.Value.Replace(field.CaretChar.ToString(), ""));
    }

    [Fact]
    public void Clicking_starts_editing_typed_text_goes_in_at_the_caret_and_return_submits()
    {
        var field = MakeField();
        var submitted = new List<string>();
        var ended = new List<string>();
        field.OnSubmit.AddListener(submitted.Add);
        field.OnEndEdit.AddListener(ended.Add);
        Type("ignored");                          // not editing yet
        Assert.Equal("", field.Text);

        Click(Vector2.Zero);
        Assert.True(field.IsFocused);
        Type("helo");
        // The caret goes from 4 to 3, so "l" lands before the "o" and makes "hello". End then
        // moves behind the "o", "!!" is appended and Backspace takes one "!" away.
        Key(UIKey.LeftArrow);
        Type("l");
        Key(UIKey.End);
        Type("!!");
        Key(UIKey.Backspace);
        Assert.Equal("hello!", field.Text);
        // Only the start is compared, because the caret may follow the text while the field is
        // being edited.
        Assert.StartsWith("hello!", field.TextComponent!.Value);
        Assert.False(field.Placeholder!.Enabled);

        Key(UIKey.Return);
        Assert.Equal(new[] { "hello!" }, submitted);
        Assert.Equal(new[] { "hello!" }, ended);
        Assert.False(field.IsFocused);
    }

    [Theory]
    [InlineData("new", UIKey.Escape, "new")]        // typing replaces the whole text
    [InlineData("", UIKey.Backspace, "")]           // Backspace clears it
    [InlineData("", UIKey.Delete, "")]
    [InlineData("!", UIKey.End, "hello!")]          // moving the caret ends the selection
    public void Ctrl_A_selects_the_whole_text_and_deletes_nothing(string typed, UIKey key, string expected)
    {
        var field = MakeField();
        Click(Vector2.Zero);
        Type("hello");
        Pointer.HoldKey(UIKey.Control, true);
        Pointer.PressKey(UIKey.A);
        Pointer.Type("a");                        // whatever the keyboard sends with it
        Host.Step();
        Pointer.HoldKey(UIKey.Control, false);
        Assert.Equal("hello", field.Text);
        Assert.True(field.AllSelected);
        // The highlight is written into the shown string itself, so that string differs from Text
        // while everything is selected.
        Assert.Contains(InputField.SelectionColor, field.TextComponent!.Value);
        // Escape in a row means that no key is pressed before typing; a real Escape would end the
        // edit. In the rows with an empty text, Type only runs one more frame.
        if (key != UIKey.Escape)
            Key(key);
        Type(typed);
        Assert.Equal(expected, field.Text);
        Assert.False(field.AllSelected);
    }

    /// <summary>
    /// Control is only tapped here, not held as in the test above, so letters arriving in the same
    /// frame count as typing after the combination and are not dropped.
    /// </summary>
    [Theory]
    [InlineData("x", "x")]        // Ctrl let go, then a letter: it replaces the whole text
    [InlineData("xy", "xy")]
    [InlineData("", "hello")]     // nothing typed after it: the text stays, selected
    public void Ctrl_A_and_the_letters_typed_after_it_in_one_frame_replace_the_text(string typed, string expected)
    {
        var field = MakeField();
        Click(Vector2.Zero);
        Type("hello");
        Pointer.PressKey(UIKey.Control);          // pressed and let go within the frame, with A
        Pointer.PressKey(UIKey.A);
        Pointer.Type(typed);
        Host.Step();
        Assert.Equal(expected, field.Text);
        Assert.Equal(typed == "", field.AllSelected);
    }

    [Fact]
    public void Escape_gives_back_the_text_from_before_the_edit_and_deselecting_ends_it()
    {
        var field = MakeField();
        // Set before the click, so this is the text the edit starts from and the one Escape brings
        // back.
        field.Text = "keep";
        Click(Vector2.Zero);
        Type(" this");
        Key(UIKey.Escape);
        Assert.Equal("keep", field.Text);
        Assert.False(field.IsFocused);

        // Listens only from here on, so the list holds just the ending caused by the deselection
        // and not the one by Escape.
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        Click(Vector2.Zero);
        Type("!");
        // No frame runs before the check: deselecting has to raise the event within this call.
        Events.SetSelectedGameObject(null);
        Assert.Equal(new[] { "keep!" }, ended);
    }

    /// <summary>
    /// A refused character is skipped and the rest go on. Integer keeps only the leading minus,
    /// Decimal only the first point, and EmailAddress drops the second @ and the doubled dot. Name
    /// also changes case and drops the second space, but leaves the letter after the apostrophe
    /// small.
    /// </summary>
    [Theory]
    [InlineData(CharacterValidation.Integer, "-12-3a4", "-1234")]
    [InlineData(CharacterValidation.Decimal, "3.1.4,1", "3.141")]
    [InlineData(CharacterValidation.Alphanumeric, "ab c_9!", "abc9")]
    [InlineData(CharacterValidation.Name, "jOHN  o'neil", "John O'neil")]
    [InlineData(CharacterValidation.EmailAddress, "a@b@c..d", "a@bc.d")]
    public void Built_in_validation_checks_each_typed_character(CharacterValidation v, string typed, string expected)
    {
        var field = MakeField();
        field.CharacterValidation = v;
        Click(Vector2.Zero);
        Type(typed);
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void The_character_limit_and_the_per_character_check_drop_characters_and_apply_to_set_text()
    {
        var field = MakeField();
        field.CharacterLimit = 5;
        // Returning '\0' refuses the character; another result is what goes into the text, here
        // the capital.
        field.OnValidateInput = (text, index, ch) => ch == 'x' ? '\0' : char.ToUpperInvariant(ch);
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        Click(Vector2.Zero);
        // "x" is refused, a to e go in as capitals, and f and g are over the limit. The five
        // changes show one notification per accepted character, even within a single frame.
        Type("axbcdefg");
        Assert.Equal("ABCDE", field.Text);
        Assert.Equal(5, changes.Count);

        // The limit counts accepted characters: "x" is dropped first, so five more still fit, up
        // to the hyphen.
        field.Text = "xyzzy-long";
        Assert.Equal("YZZY-", field.Text);

        field.OnValidateInput = (_, _, _) => throw new InvalidOperationException("check fault");
        // Emptied so that the limit has room for "q" and only the throwing check can keep it out.
        field.Text = "";
        Type("q");
        Assert.Equal("", field.Text);             // a failing check refuses the character
    }

    [Fact]
    public void A_password_field_shows_its_mask()
    {
        var field = MakeField();
        field.IsPassword = true;
        Click(Vector2.Zero);
        Type("abc");
        Assert.Equal("***|", field.TextComponent!.Value);   // the caret shows while editing
        Host.RunFor(0.6f);                                   // half a blink (1 / 0.85 s) later
        Assert.Equal("***", field.TextComponent.Value);
        // Ending the edit removes the caret whatever the phase of its blink.
        Key(UIKey.Return);
        Assert.Equal("***", field.TextComponent.Value);
    }
}
