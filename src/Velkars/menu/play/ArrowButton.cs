/*
 * Steps through a list of choices and reports the chosen one through OnContenChanged. Clicks,
 * SelectFirst, SelectLast and SelectContent all end in the CurrentContent setter, which stores the
 * entry, writes its text and then raises the event. The index is kept beside the entry and is what
 * the arrows step from. Owners fill Content, subscribe, and then select, since filling the list
 * alone announces nothing.
 */
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.UI;

namespace Velkars.Menu;

/// <summary>One choice of an <see cref="ArrowButton"/>: the value and the text shown (the value when empty).</summary>
public sealed record ArrowButtonContent(string Name, string DisplayName = "");

/// <summary>
/// A chooser with two arrows that steps through its list, wrapping round at both ends, and shows the chosen
/// entry's text between them.
/// </summary>
public class ArrowButton : Behaviour
{
    public bool _selectOnStart = true;
    /// <summary>
    /// Replacing the list leaves the index and the current entry as they were, so select an entry
    /// afterwards or the text still shows one from the old list.
    /// </summary>
    public List<ArrowButtonContent> Content = new();
    [NonSerialized] private ArrowButtonContent? _currentContent;
    public int _currentContentIndex;
    public Button? _leftButton, _rightButton;
    public Text? _contentNameText;

    /// <summary>
    /// Starts with an empty handler, so the setter can raise it without a null check.
    /// </summary>
    public event Action<ArrowButtonContent> OnContenChanged = _ => { };

    public ArrowButtonContent? CurrentContent
    {
        get => _currentContent;
        set
        {
            // Stored before the event is raised, so a handler that calls GetSelectedContent sees
            // the new entry. Null clears the choice, but leaves the old text standing and raises
            // nothing.
            _currentContent = value;
            if (value == null)
                return;
            if (_contentNameText != null)
                _contentNameText.Value = MenuTexts.Get(value.DisplayName.Length > 0 ? value.DisplayName : value.Name);
            OnContenChanged(value);
        }
    }

    /// <summary>Builds a chooser: the arrows at both ends and the chosen entry's text between them.</summary>
    public static ArrowButton Build(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var face = MenuLook.Panel(parent, name, position, size, new Velkars.Engine.Maths.Color(0.12f, 0.17f, 0.26f, 0.95f));
        var chooser = face.GameObject.AddComponent<ArrowButton>();
        // The arrows are squares as high as the chooser, set flush with its ends. For a size of
        // 600 by 70 they are centred at -265 and 265, and the text gets 600 - 140 - 20 = 440.
        chooser._leftButton = MenuLook.Button(face.Transform, "Left", "<", new Vector2(-size.X / 2 + size.Y / 2, 0), new Vector2(size.Y, size.Y),
            MenuButtonStyle.Quiet, (int)(size.Y * 0.6f));
        chooser._rightButton = MenuLook.Button(face.Transform, "Right", ">", new Vector2(size.X / 2 - size.Y / 2, 0), new Vector2(size.Y, size.Y),
            MenuButtonStyle.Quiet, (int)(size.Y * 0.6f));
        chooser._contentNameText = MenuLook.Label(face.Transform, "Value", Vector2.Zero, new Vector2(size.X - 2 * size.Y - 20, size.Y), "",
            (int)(size.Y * 0.45f), MenuLook.Ink, bold: true);
        chooser._leftButton.OnClick.AddListener(chooser.OnClickPrev);
        chooser._rightButton.OnClick.AddListener(chooser.OnClickNext);
        return chooser;
    }

    protected override void Start()
    {
        // An entry chosen before Start is kept; only an untouched chooser with a filled list picks
        // its first one.
        if (_selectOnStart && Content.Count > 0 && _currentContent == null)
            SelectFirst();
    }

    /// <summary>Chooses <paramref name="content"/>; the index follows when it is one of the list's entries.</summary>
    public void SelectContent(ArrowButtonContent content)
    {
        // Matches by reference, because records compare by value and an equal copy would otherwise
        // pass for the list's own entry. An entry from outside the list is shown, while the arrows
        // go on from the old index.
        int at = Content.FindIndex(c => ReferenceEquals(c, content));
        if (at >= 0)
            _currentContentIndex = at;
        CurrentContent = content;
    }

    public void SelectFirst()
    {
        if (Content.Count == 0)
            return;
        _currentContentIndex = 0;
        CurrentContent = Content[0];
    }

    public void SelectLast()
    {
        if (Content.Count == 0)
            return;
        _currentContentIndex = Content.Count - 1;
        CurrentContent = Content[^1];
    }

    public void PrevContent()
    {
        if (Content.Count == 0)
            return;
        // With 3 entries, index 0 goes back to 2. The value is written straight into range, so the
        // lookup below cannot fall outside the list.
        _currentContentIndex = _currentContentIndex - 1 < 0 ? Content.Count - 1 : _currentContentIndex - 1;
        CurrentContent = Content[_currentContentIndex];
    }

    public void NextContent()
    {
        if (Content.Count == 0)
            return;
        // The test is >=, so an index left too high by a shorter new list also wraps to 0.
        _currentContentIndex = _currentContentIndex + 1 >= Content.Count ? 0 : _currentContentIndex + 1;
        CurrentContent = Content[_currentContentIndex];
    }

    public void OnClickPrev() => PrevContent();

    public void OnClickNext() => NextContent();

    public ArrowButtonContent? GetSelectedContent() => _currentContent;
}
