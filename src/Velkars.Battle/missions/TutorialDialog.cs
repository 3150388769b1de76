using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Engine.UI.Events;
using Velkars.Menu;
using Velkars.UI;
using Color = Velkars.Engine.Maths.Color;
using In = Velkars.Engine.Input.Input;

namespace Velkars.Missions;

/// <summary>
/// A speech dialog: a caption, a text and a speaker's picture beside a box, with a skip button. With
/// hide-by-tap set, the first key, button or touch that goes down raises <see cref="onHide"/>. The menu
/// tutorial shows one step at a time in it; the leagues screen pages its own tutorial through it.
/// </summary>
public class TutorialDialog : Behaviour
{
    /// <summary>The sort order of the dialog's own canvas: over the menu, under lifted controls (100).</summary>
    public const int SortingOrder = 90;
    public const string TemplateName = "TutorialDialog";
    public const string SkipButtonName = "TutorialSkipButton";
    public const string SkipLabelKey = "TutorialSkip";
    public static readonly Vector2 BoxSize = new(1100, 300);
    public static readonly Vector2 AuthorSize = new(340, 340);

    public event Action onHide = () => { };
    public event Action onSkipPressed = () => { };

    public Text? _caption;
    public Text? _description;
    public RectTransform? _dialogContainer;
    public Image? _authorImage;
    [NonSerialized] private RectTransform? _authorRect;
    public Button? skipButton;
    public bool _hideByClickAnywhere;
    /// <summary>The dimmed screen behind the box; it takes the clicks that miss the lifted controls.</summary>
    public Image? _shade;

    public Button? SkipButton => skipButton;
    public bool HideByClickAnywhere => _hideByClickAnywhere;
    public string Caption => _caption?.Value ?? "";
    public string Description => _description?.Value ?? "";
    public bool CaptionShown => _caption?.Transform.Parent?.GameObject.ActiveSelf ?? false;
    public bool AuthorShown => _authorImage != null && _authorImage.GameObject.ActiveSelf;

    private RectTransform? AuthorRect => _authorRect ??= _authorImage?.RectTransform;

    /// <summary>An empty caption hides the caption panel; the text and the hide-by-tap flag are set.</summary>
    public void Initialize(string? caption, string? description, bool hideByClickAnywhere)
    {
        GameObject? captionPanel = _caption?.Transform.Parent?.GameObject;
        if (string.IsNullOrEmpty(caption))
            captionPanel?.SetActive(false);
        else
        {
            captionPanel?.SetActive(true);
            if (_caption != null)
                _caption.Value = caption;
        }
        if (_description != null)
            _description.Value = description ?? "";
        _hideByClickAnywhere = hideByClickAnywhere;
        // A speech that any key or click moves on holds the keys and clicks while it shows: the press that hides
        // it (Return, say) does not also press the hub's button under it (PLAY would open the battle choice).
        var scope = GetComponent<ModalScope>() ?? GameObject.AddComponent<ModalScope>();
        scope.Enabled = hideByClickAnywhere;
    }

    public void SetOffset(float x, float y)
    {
        if (_dialogContainer != null)
            _dialogContainer.AnchoredPosition = new Vector2(x, y);
    }

    /// <summary>The picture shows only with a sprite; its position is set when it has a rectangle.</summary>
    public void InitializeAuthor(Sprite? sprite, float x, float y)
    {
        if (_authorImage == null)
            return;
        _authorImage.GameObject.SetActive(sprite != null);
        _authorImage.Sprite = sprite;
        if (AuthorRect != null)
            AuthorRect.AnchoredPosition = new Vector2(x, y);
    }

    public void SetAuthorScale(float x, float y, float z)
    {
        if (AuthorRect != null)
            AuthorRect.LocalScale = new Vector3(x, y, z);
    }

    public void SetAuthorOffset(float x, float y)
    {
        if (AuthorRect != null)
            AuthorRect.AnchoredPosition = new Vector2(x, y);
    }

    public void SetSize(float width, float height)
    {
        if (_dialogContainer != null)
            _dialogContainer.SizeDelta = new Vector2(width, height);
    }

    /// <summary>The text's left margin and right margin (the right one pulls the text's right edge in).</summary>
    public void SetTextOffset(float left, float right)
    {
        if (_description == null)
            return;
        RectTransform rt = _description.RectTransform;
        rt.OffsetMin = new Vector2(left, rt.OffsetMin.Y);
        rt.OffsetMax = new Vector2(-right, rt.OffsetMax.Y);
    }

    public void OnHide() => Handlers.Raise(onHide);

    public void OnSkipPressed() => Handlers.Raise(onSkipPressed);

    protected override void Update()
    {
        if (_hideByClickAnywhere && (In.AnyKeyDown || AnyTouchBegan()) && !PointerOnSkip() && Velkars.Engine.UI.Events.ModalScope.KeysReach(GameObject))
        {
            foreach (var key in AnswerKeys)
                In.UseKeyDown(key);   // spent on the speech: the next step's screen does not read it too
            OnHide();
        }
    }

    private static readonly Velkars.Engine.Input.KeyCode[] AnswerKeys =
    [
        Velkars.Engine.Input.KeyCode.Return, Velkars.Engine.Input.KeyCode.KeypadEnter, Velkars.Engine.Input.KeyCode.Space,
        Velkars.Engine.Input.KeyCode.Escape,
    ];

    // A press on the skip button is the skip's, not a tap that hides the dialog.
    private bool PointerOnSkip() =>
        skipButton != null && skipButton.IsActiveAndEnabled && In.GetMouseButtonDown(0)
        && RectTransformUtility.RectangleContainsScreenPoint((RectTransform)skipButton.Transform, new Vector2(In.MousePosition.X, In.MousePosition.Y), null);

    private static bool AnyTouchBegan()
    {
        foreach (var touch in In.Touches)
            if (touch.Phase == Engine.Input.TouchPhase.Began)
                return true;
        return false;
    }

    /// <summary>The shade over the screen behind the dialog: dark enough that the one lifted control stands out.</summary>
    public static readonly Color ShadeColor = new(0.01f, 0.02f, 0.05f, 0.72f);

    /// <summary>
    /// Builds the dialog as a root object with its own canvas, hidden: a shade over the screen, the box
    /// (caption panel, text, skip button) and the speaker's picture to the box's left.
    /// </summary>
    public static TutorialDialog Build(string name = TemplateName)
    {
        Canvas canvas = ScreenParts.MakeCanvas(name, SortingOrder);
        canvas.GameObject.AddComponent<GraphicRaycaster>();
        var root = (RectTransform)canvas.Transform;
        var shade = ScreenParts.Backdrop(root, "Shade", ShadeColor);

        var box = MenuLook.Panel(root, "DialogContainer", Vector2.Zero, BoxSize, new Color(0.06f, 0.09f, 0.15f, 1f));
        var container = box.RectTransform;
        var captionPanel = MenuLook.Panel(container, "CaptionPanel", new Vector2(-BoxSize.X / 2 + 230, BoxSize.Y / 2), new Vector2(420, 64),
            MenuLook.Accent);
        var caption = MenuLook.Label(captionPanel.Transform, "Caption", Vector2.Zero, new Vector2(400, 60), "", 32, MenuLook.InkDark,
            bold: true);
        var description = MenuLook.Label(container, "Description", Vector2.Zero, Vector2.Zero, "", 36, MenuLook.Ink, TextAnchor.MiddleLeft);
        ScreenParts.Stretch(description.RectTransform);
        description.RectTransform.OffsetMin = new Vector2(40, 30);
        description.RectTransform.OffsetMax = new Vector2(-40, -50);
        var skip = MenuLook.Button(container, SkipButtonName, MenuTexts.Get(SkipLabelKey), Vector2.Zero, new Vector2(220, 70),
            MenuButtonStyle.Quiet, 30);
        MenuLook.Pin((RectTransform)skip.Transform, new Vector2(1, 0), new Vector2(-130, 20));
        if (skip.Transform.Find("Text")?.GetComponent<Text>() is { } skipLabel)
            MenuLook.FitOnOneLine(skipLabel, 16);   // a longer word ("ÜBERSPRINGEN") smaller, never broken in two

        var author = ScreenParts.Child<Image>(root, "Author", Vector2.Zero, AuthorSize);
        author.PreserveAspect = true;
        author.RaycastTarget = false;

        canvas.GameObject.SetActive(false);
        var dialog = canvas.GameObject.AddComponent<TutorialDialog>();
        dialog._shade = shade;
        dialog._caption = caption;
        dialog._description = description;
        dialog._dialogContainer = container;
        dialog._authorImage = author;
        dialog.skipButton = skip;
        skip.OnClick.AddListener(dialog.OnSkipPressed);
        return dialog;
    }
}
