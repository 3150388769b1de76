using System.Text;
using Velkars.Engine.Core;
using Velkars.Engine.UI.Events;

namespace Velkars.Engine.UI.Controls;

/// <summary>Which characters an input field accepts by itself (before <see cref="InputField.OnValidateInput"/>).</summary>
public enum CharacterValidation
{
    None,
    /// <summary>Digits, and a minus sign in front.</summary>
    Integer,
    /// <summary>Digits, one decimal point, and a minus sign in front.</summary>
    Decimal,
    /// <summary>Latin letters and digits.</summary>
    Alphanumeric,
    /// <summary>Letters, spaces and apostrophes; each word starts upper-case.</summary>
    Name,
    /// <summary>Letters, digits and the characters allowed in an e-mail address, one '@'.</summary>
    EmailAddress,
}

public enum LineType
{
    SingleLine,
    /// <summary>Several lines by wrapping; Return submits.</summary>
    MultiLineSubmit,
    /// <summary>Return starts a new line.</summary>
    MultiLineNewline,
}

/// <summary>
/// A text the player types into. A press selects it and starts editing; while editing it reads the characters
/// typed each frame (each checked by <see cref="CharacterValidation"/>, then by <see cref="OnValidateInput"/>,
/// within <see cref="CharacterLimit"/>), Backspace/Delete, the arrows, Home and End; Return submits
/// (<see cref="OnSubmit"/>, then <see cref="OnEndEdit"/>), Escape gives back the text it had when editing began,
/// and losing the selection ends the edit. <see cref="TextComponent"/> shows the text (masked for passwords),
/// <see cref="Placeholder"/> is shown while it is empty.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, IUpdateSelectedHandler, ISubmitHandler
{
    private string _text = "";
    private string _originalText = "";
    private int _caret;

    public Text? TextComponent { get; set; }
    public Graphic? Placeholder { get; set; }

    /// <summary>Most characters the text may have (0: no limit).</summary>
    public int CharacterLimit { get; set; }

    public CharacterValidation CharacterValidation { get; set; }
    public LineType LineType { get; set; }
    public bool ReadOnly { get; set; }

    /// <summary>Shows the text as this character repeated (0: the text itself).</summary>
    public char AsteriskChar { get; set; }
    public bool IsPassword { get; set; }

    /// <summary>
    /// The per-character check: (text so far, index the character goes to, character) → the character to insert,
    /// or '\0' to drop it.
    /// </summary>
    public Func<string, int, char, char>? OnValidateInput { get; set; }

    public UIEvent<string> OnValueChanged { get; private set; } = new();
    public UIEvent<string> OnEndEdit { get; private set; } = new();
    public UIEvent<string> OnSubmit { get; private set; } = new();

    public bool IsFocused { get; private set; }

    /// <summary>The caret's blinks per second while editing (0: always shown).</summary>
    public float CaretBlinkRate { get; set; } = 0.85f;

    /// <summary>The character that shows the caret in the text component while editing.</summary>
    public char CaretChar { get; set; } = '|';

    private float _focusTime;
    private bool _caretShown;

    /// <summary>Where typed characters go (0 … length).</summary>
    public int CaretPosition
    {
        get => _caret;
        set
        {
            int caret = Math.Clamp(value, 0, _text.Length);
            if (caret == _caret)
                return;
            _caret = caret;
            UpdateLabel();   // the caret (and a long line's stretch) shows where it went at once
        }
    }

    public bool MultiLine => LineType != LineType.SingleLine;

    /// <summary>The text; setting it keeps only what the validation and the limit allow.</summary>
    public string Text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        string clean = value;
        if (CharacterValidation != CharacterValidation.None || CharacterLimit > 0 || !MultiLine)
        {
            var sb = new StringBuilder();
            foreach (char ch in value)
            {
                if (CharacterLimit > 0 && sb.Length >= CharacterLimit)
                    break;
                char c = Validate(sb.ToString(), sb.Length, ch);
                if (c != '\0')
                    sb.Append(c);
            }
            clean = sb.ToString();
        }
        if (clean == _text)
        {
            UpdateLabel();
            return;
        }
        _text = clean;
        AllSelected = false;
        _caret = Math.Min(_caret, _text.Length);
        if (!IsFocused)
            _caret = _text.Length;
        UpdateLabel();
        if (notify)
            OnValueChanged.Invoke(_text);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateLabel();
    }

    protected override void OnDisable()
    {
        if (IsFocused)
            DeactivateInputField();
        base.OnDisable();
    }

    /// <summary>Starts editing (the caret goes to the end).</summary>
    public void ActivateInputField()
    {
        if (IsFocused || !IsInteractable() || !IsActiveAndEnabled)
            return;
        if (EventSystem.Current is { } es && es.CurrentSelectedGameObject != GameObject)
            es.SetSelectedGameObject(GameObject);
        IsFocused = true;
        _originalText = _text;
        _caret = _text.Length;
        _focusTime = Time.UnscaledNow;
        UpdateLabel();
        DevLog.Log("InputField: editing " + GameObject.Name);
    }

    /// <summary>Stops editing and raises <see cref="OnEndEdit"/>.</summary>
    public void DeactivateInputField()
    {
        if (!IsFocused)
            return;
        IsFocused = false;
        AllSelected = false;
        UpdateLabel();
        OnEndEdit.Invoke(_text);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
            ActivateInputField();
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    void ISubmitHandler.OnSubmit(BaseEventData eventData)
    {
        if (!IsFocused && IsInteractable())
            ActivateInputField();
    }

    public virtual void OnUpdateSelected(BaseEventData eventData)
    {
        if (!IsFocused)
            return;
        var input = eventData.EventSystem?.Input;
        if (input == null)
            return;
        eventData.Use();   // the field takes the keyboard: no submit/cancel events to other handlers
        if (input.GetKeyDown(UIKey.Escape))
        {
            SetText(_originalText, true);
            DeactivateInputField();
            return;
        }
        // Return counts after the characters typed in the same frame: a quick typist's last letters go with the line.
        bool enter = input.GetKeyDown(UIKey.Return) || input.GetKeyDown(UIKey.KeypadEnter);
        // Ctrl+A selects the whole text. The window sends no letters while Ctrl is held, so the letters of a frame
        // in which Ctrl went down and is still held were typed before it, and those of a frame in which Ctrl was let
        // go after it (they replace the selection). With Ctrl held since an earlier frame, letters that come anyway
        // are a combination's and type nothing.
        bool controlDown = input.GetKeyDown(UIKey.Control), controlHeld = input.GetKeyStillHeld(UIKey.Control);
        bool control = input.GetKey(UIKey.Control) || controlDown || input.GetKeyUp(UIKey.Control);
        bool selectAll = control && input.GetKeyDown(UIKey.A);
        bool typedBefore = selectAll && controlHeld;
        if (selectAll && !typedBefore)
            SelectAll();
        string typed = controlHeld && !controlDown ? "" : input.TextInput;
        // Every press counts, the system's repeats of a held key too: quick taps read in one frame each delete
        // or move once.
        int back = input.GetKeyPresses(UIKey.Backspace), delete = input.GetKeyPresses(UIKey.Delete);
        if (AllSelected && !ReadOnly && (back > 0 || delete > 0))
        {
            ReplaceSelection();
            return;
        }
        if (!ReadOnly)
        {
            for (int i = 0; i < back && _caret > 0; i++)
                Remove(_caret - 1);
            for (int i = 0; i < delete && _caret < _text.Length; i++)
                Remove(_caret);
        }
        int left = input.GetKeyPresses(UIKey.LeftArrow), right = input.GetKeyPresses(UIKey.RightArrow);
        if (AllSelected && (left > 0 || right > 0 || input.GetKeyDown(UIKey.Home) || input.GetKeyDown(UIKey.End)))
            Deselect();
        if (left > 0)
            CaretPosition = _caret - left;
        if (right > 0)
            CaretPosition = _caret + right;
        if (input.GetKeyDown(UIKey.Home))
            CaretPosition = 0;
        if (input.GetKeyDown(UIKey.End))
            CaretPosition = _text.Length;
        foreach (char ch in typed)
        {
            if (AllSelected && !ReadOnly)
                ReplaceSelection();   // typing over the whole text replaces it
            if (ch == '\n' || ch == '\r')
            {
                if (LineType != LineType.MultiLineNewline)
                {
                    Submit();
                    return;
                }
                Append('\n');
            }
            else if (ch == '\b')
            {
                if (!ReadOnly && _caret > 0)
                    Remove(_caret - 1);
            }
            else if (!char.IsControl(ch))
                Append(ch);
        }
        if (typedBefore)
            SelectAll();
        if (enter)
        {
            if (LineType != LineType.MultiLineNewline)
            {
                Submit();
                return;
            }
            Append('\n');
        }
    }

    /// <summary>Whether the whole text is selected (Ctrl+A): the next character typed, Backspace or Delete replaces it.</summary>
    public bool AllSelected { get; private set; }

    /// <summary>Selects the whole text (Ctrl+A), shown highlighted with the caret at its end.</summary>
    public void SelectAll()
    {
        AllSelected = _text.Length > 0;
        _caret = _text.Length;
        UpdateLabel();
    }

    private void Deselect()
    {
        AllSelected = false;
        UpdateLabel();
    }

    /// <summary>Removes the selected text (the whole text) and ends the selection.</summary>
    private void ReplaceSelection()
    {
        AllSelected = false;
        _text = "";
        _caret = 0;
        UpdateLabel();
        OnValueChanged.Invoke(_text);
    }

    /// <summary>The highlight colour of selected text.</summary>
    public const string SelectionColor = "#7FB6FF";

    private void Submit()
    {
        OnSubmit.Invoke(_text);
        DeactivateInputField();
    }

    /// <summary>Types one character at the caret, if the validation, the check and the limit let it in.</summary>
    public void Append(char ch)
    {
        if (ReadOnly || !IsInteractable())
            return;
        if (CharacterLimit > 0 && _text.Length >= CharacterLimit)
            return;
        if (ch == '\n' && LineType != LineType.MultiLineNewline)
            return;
        char c = Validate(_text, _caret, ch);
        if (c == '\0')
            return;
        _text = _text.Insert(_caret, c.ToString());
        _caret++;
        UpdateLabel();
        OnValueChanged.Invoke(_text);
    }

    private void Remove(int index)
    {
        _text = _text.Remove(index, 1);
        _caret = Math.Min(index, _text.Length);
        UpdateLabel();
        OnValueChanged.Invoke(_text);
    }

    private char Validate(string text, int index, char ch)
    {
        char c = CharacterValidation == CharacterValidation.None ? ch : ValidateBuiltIn(text, index, ch);
        if (c != '\0' && OnValidateInput is { } check)
        {
            try { c = check(text, index, c); }
            catch (Exception e) { Log.Exception(e); c = '\0'; }
        }
        return c;
    }

    /// <summary>The built-in check of one character going to <paramref name="index"/> of <paramref name="text"/>.</summary>
    public char ValidateBuiltIn(string text, int index, char ch)
    {
        switch (CharacterValidation)
        {
            case CharacterValidation.Integer:
            case CharacterValidation.Decimal:
                bool signAtFront = text.Length > 0 && text[0] == '-';
                if (signAtFront && index == 0)
                    return '\0';
                if (ch >= '0' && ch <= '9')
                    return ch;
                if (ch == '-' && index == 0 && !signAtFront)
                    return ch;
                if (CharacterValidation == CharacterValidation.Decimal && (ch == '.' || ch == ',') && !text.Contains('.'))
                    return '.';
                return '\0';
            case CharacterValidation.Alphanumeric:
                return ch is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9' ? ch : '\0';
            case CharacterValidation.Name:
                if (char.IsLetter(ch))
                {
                    bool wordStart = index == 0 || text[index - 1] == ' ';
                    return wordStart ? char.ToUpperInvariant(ch) : char.ToLowerInvariant(ch);
                }
                if (ch == '\'' && index > 0 && text[index - 1] != ' ' && text[index - 1] != '\'' && !text.Contains('\''))
                    return ch;
                if (ch == ' ' && index > 0 && text[index - 1] != ' ' && text[index - 1] != '\'' &&
                    (index >= text.Length || text[index] != ' '))
                    return ch;
                return '\0';
            case CharacterValidation.EmailAddress:
                if (ch is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9')
                    return ch;
                if (ch == '@')
                    return text.Contains('@') ? '\0' : ch;
                if ("!#$%&'*+-/=?^_`{|}~".Contains(ch))
                    return ch;
                if (ch == '.')
                {
                    char before = index > 0 ? text[index - 1] : ' ';
                    char after = index < text.Length ? text[index] : '\n';
                    return before != '.' && after != '.' ? ch : '\0';
                }
                return '\0';
            default:
                return ch;
        }
    }

    protected override void Update()
    {
        base.Update();
        if (IsFocused && CaretVisible() != _caretShown)
            UpdateLabel();
    }

    private bool CaretVisible()
    {
        if (!IsFocused || CaretChar == '\0')
            return false;
        if (CaretBlinkRate <= 0)
            return true;
        float period = 1f / CaretBlinkRate;
        return (Time.UnscaledNow - _focusTime) % period < period / 2;
    }

    /// <summary>
    /// The stretch of a single line that fits the text component's box and holds the caret (at
    /// <paramref name="caretAt"/>): a line longer than the field scrolls inside it instead of running out of it.
    /// </summary>
    private static string InBox(Text t, string shown, int caretAt)
    {
        float room = t.RectTransform.Rect.Width;
        if (room <= 0 || shown.Length == 0 || t.WidthOf(shown) <= room)
            return shown;
        int keep = Math.Min(caretAt + 1, shown.Length);   // through the caret
        // The latest start from which the text up to the caret fits (the first start whose stretch fits).
        int lo = 0, hi = keep;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (t.WidthOf(shown[mid..keep]) <= room) hi = mid; else lo = mid + 1;
        }
        int start = lo, end = shown.Length;
        // Then as much after the caret as still fits.
        lo = keep;
        hi = end;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (t.WidthOf(shown[start..mid]) <= room) lo = mid; else hi = mid - 1;
        }
        return shown[start..lo];
    }

    /// <summary>
    /// Shows the text (or its mask) in the text component, with the caret while editing, and the placeholder
    /// while empty and not editing.
    /// </summary>
    private void UpdateLabel()
    {
        _caretShown = CaretVisible();
        if (TextComponent is { IsAlive: true } t)
        {
            char mask = AsteriskChar != '\0' ? AsteriskChar : '*';
            string shown = IsPassword ? new string(mask, _text.Length) : _text;
            int caretAt = Math.Min(_caret, shown.Length);
            bool selected = AllSelected && IsFocused && shown.Length > 0 && t.SupportRichText;
            if (_caretShown && !selected)
                shown = shown.Insert(caretAt, CaretChar.ToString());
            shown = LineType == LineType.SingleLine ? InBox(t, shown, caretAt) : shown;
            t.Value = selected ? "<color=" + SelectionColor + ">" + shown + "</color>" : shown;
        }
        if (Placeholder is { IsAlive: true } p)
            p.Enabled = _text.Length == 0 && !IsFocused;
    }
}
