using System.Collections;
using System.Globalization;
using System.Numerics;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;
using Velkars.Engine.Rendering;
using Velkars.Engine.Scenes;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Controls;
using Velkars.Engine.UI.Events;
using Color = Velkars.Engine.Maths.Color;

namespace Velkars.UI;

/// <summary>Activation helpers that skip work when nothing would change.</summary>
public static class UIExtensions
{
    /// <summary>Sets the object's own active flag only when it differs, so no enable or disable hooks run needlessly.</summary>
    public static void SetActiveFast(this GameObject? gameObject, bool isActive)
    {
        if (gameObject != null && gameObject.ActiveSelf != isActive)
            gameObject.SetActive(isActive);
    }

    /// <summary>Shows or hides a group, judged by its interactable flag.</summary>
    public static void SetActiveFast(this CanvasGroup? canvasGroup, bool isActive)
    {
        if (canvasGroup != null && canvasGroup.Interactable != isActive)
            SetActive(canvasGroup, isActive);
    }

    public static void SetActive(this CanvasGroup? canvasGroup, bool isActive)
    {
        if (canvasGroup == null)
            return;
        canvasGroup.Alpha = isActive ? 1 : 0;
        canvasGroup.Interactable = isActive;
        canvasGroup.BlocksRaycasts = isActive;
    }

    public static void SetActive(this Button? button, bool isActive) => button?.GameObject.SetActiveFast(isActive);

    public static void SetActive(this Image? image, bool isActive) => image?.GameObject.SetActiveFast(isActive);

    /// <summary>The first T on <paramref name="parent"/> or below it that is not the parent's own T.</summary>
    public static T? GetComponentInChildrenExceptParent<T>(this Component parent) where T : Component =>
        GetComponentsInChildrenExceptParent<T>(parent).FirstOrDefault();

    public static T[] GetComponentsInChildrenExceptParent<T>(this Component parent) where T : Component
    {
        T? own = parent.GetComponent<T>();
        return parent.GetComponentsInChildren<T>().Where(c => !ReferenceEquals(c, own)).ToArray();
    }

    /// <summary>The element after <paramref name="item"/>: none after the last, the first for an item not in the list.</summary>
    public static T? NextOf<T>(this IList<T> list, T item) where T : class
    {
        int index = list.IndexOf(item);
        if (index < 0)
            return list.Count > 0 ? list[0] : null;
        return index + 1 < list.Count ? list[index + 1] : null;
    }

    /// <summary>Flips the object's active flag and gives every object below it the same state.</summary>
    public static void ToggleRecursively(GameObject? go)
    {
        if (go == null)
            return;
        bool state = !go.ActiveSelf;
        foreach (Transform t in go.GetComponentsInChildren<Transform>(includeInactive: true))
            t.GameObject.SetActive(state);
    }
}

/// <summary>Base of components that work on the text element of their own object.</summary>
public abstract class UITextAttacherBase : Behaviour
{
    public Text? textUI;

    protected override void Awake() => textUI ??= GetComponent<Text>();
}

/// <summary>Keeps its text upper-case, also after every language change of the <see cref="Localize"/> label on its object.</summary>
public class UITextToUpper : UITextAttacherBase
{
    public Localize? localizeText;

    protected override void Start()
    {
        localizeText ??= GetComponent<Localize>();
        if (localizeText != null)
            localizeText.LocalizeEvent += UpperText;
        UpperText();
    }

    public void UpperText()
    {
        if (textUI != null)
            textUI.Value = textUI.Value.ToUpper(CultureInfo.CurrentCulture);
    }

    protected override void OnDestroy()
    {
        if (localizeText != null)
            localizeText.LocalizeEvent -= UpperText;
    }
}

/// <summary>Upper-cases its text once at start.</summary>
public class UITextCaps : Behaviour
{
    public Text? text;

    protected override void Start()
    {
        text ??= GetComponent<Text>();
        if (text != null)
            text.Value = text.Value.ToUpper(CultureInfo.CurrentCulture);
    }
}

/// <summary>Types its text one character at a time, <see cref="letterPause"/> seconds of real time apart.</summary>
public class UiTypewriteEffect : Behaviour
{
    public const float DefaultLetterPause = 0.03f;

    public bool PlayOnStart = true;
    public float letterPause = DefaultLetterPause;
    public AudioClip? sound;
    public string message = "";
    private AudioSource? _audio;
    private Text? _text;
    private Routine? _routine;

    public AudioSource Audio => _audio ??= GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();

    public Text? TextField
    {
        get
        {
            _text ??= GetComponent<Text>();
            if (_text == null)
                Log.Error("There is no text on " + Name + " for the typewriter");
            return _text;
        }
    }

    public bool IsTyping => _routine != null && _routine.IsRunning;

    protected override void OnEnable()
    {
        if (PlayOnStart)
            StartEffect();
    }

    protected override void OnDisable() => _routine = null;

    public void StartEffect()
    {
        Text? field = TextField;
        if (field == null)
            return;
        message = field.Value;
        field.Value = "";
        if (_routine != null)
            StopRoutine(_routine);
        _routine = StartRoutine(Type(field));
    }

    private IEnumerator Type(Text field)
    {
        foreach (char letter in message)
        {
            field.Value += letter;
            if (sound != null)
                Audio.PlayOneShot(sound);
            yield return new WaitForSecondsRealtime(letterPause);
        }
    }
}

/// <summary>Every image under a container, less the excluded child names and its own.</summary>
public class UIImageContainer : Behaviour
{
    public GameObject? imagesParentContainer;
    public List<string> unusingChildNames = new();
    private readonly List<Image> _images = new();

    public List<Image> Images => _images;

    protected override void Awake()
    {
        _images.Clear();
        if (imagesParentContainer != null)
            _images.AddRange(imagesParentContainer.GetComponentsInChildren<Image>(includeInactive: true));
        foreach (string name in unusingChildNames)
        {
            int index = _images.FindIndex(i => i.GameObject.Name == name);
            if (index >= 0)
                _images.RemoveAt(index);
        }
        if (GetComponent<Image>() is { } own)
            _images.Remove(own);
    }
}

/// <summary>An element a switcher shows by its id.</summary>
public class UIItemElement : Behaviour
{
    public int _id;

    public int ID => _id;

    public virtual void SetActiveElement(bool isActive) => GameObject.SetActiveFast(isActive);
}

/// <summary>A currency cell: its icon and amount.</summary>
public class UICurrencyItem : Behaviour
{
    public Image? iconImg;
    public Text? amountText;

    protected override void Start() => TestRefs();

    public void TestRefs()
    {
        HVTesting.AssertNull(nameof(UICurrencyItem), iconImg, nameof(iconImg));
        HVTesting.AssertNull(nameof(UICurrencyItem), amountText, nameof(amountText));
    }

    public void Initialize(Sprite? icon, string amount)
    {
        if (iconImg != null)
            iconImg.Sprite = icon;
        if (amountText != null)
            amountText.Value = amount;
    }
}

/// <summary>The parts of a special offer that its panel fills.</summary>
public class UiSpecialOfferElement : Behaviour
{
    public Text? _nameText;
    public Image? _icon;
    public Text? _currencyCountText;
    public Image? _currencyImage;
    public Text? _bonus;
}

/// <summary>Base of components that replace the sprite of the image on their object.</summary>
public abstract class SpriteReplacerBase : Behaviour
{
    public Image? _img;

    protected override void Awake() => _img ??= GetComponent<Image>();
}

/// <summary>Something whose colour can be set and read.</summary>
public abstract class ColorHolderBase : Behaviour
{
    public abstract void SetColor(Color color);

    public abstract Color GetColor();
}

public class ImageColorHolder : ColorHolderBase
{
    public Image? img;

    protected override void Awake() => img ??= GetComponent<Image>();

    public override void SetColor(Color color)
    {
        if (img != null)
            img.Color = color;
    }

    public override Color GetColor() => img?.Color ?? Color.White;
}

public class TextColorHolder : ColorHolderBase
{
    public Text? textUi;

    protected override void Awake() => textUi ??= GetComponent<Text>();

    public override void SetColor(Color color)
    {
        if (textUi != null)
            textUi.Color = color;
    }

    public override Color GetColor() => textUi?.Color ?? Color.White;
}

public enum ItemPriceType
{
    STANDART = 0,
    RARE = 1,
    LEGENDARY = 2,
}

/// <summary>The colour of one rarity.</summary>
public record ColorForElement(ItemPriceType PriceType, Color Color);

/// <summary>A button that sounds when pointed at and when clicked.</summary>
public class UiButton : Button
{
    public AudioClip? OnClickAudio;
    public AudioClip? OnPointedAudio;
    public bool PlaySounds = true;
    private AudioSource? _audioSource;

    protected override void Start()
    {
        _audioSource = GetComponent<AudioSource>();
        if (_audioSource == null)
        {
            _audioSource = GameObject.AddComponent<AudioSource>();
            _audioSource.PlayOnAwake = false;
        }
    }

    public override void OnPointerEnter(PointerEventData eventData)
    {
        base.OnPointerEnter(eventData);
        if (PlaySounds && OnPointedAudio != null)
            _audioSource?.PlayOneShot(OnPointedAudio);
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        base.OnPointerClick(eventData);
        if (PlaySounds && OnClickAudio != null)
            _audioSource?.PlayOneShot(OnClickAudio);
    }
}

/// <summary>A button's click sends a message and toggles objects, as set on the scene object.</summary>
public class ButtonDriver : Behaviour
{
    public GameObject? _sendTo;
    public string _message = "";
    public string _parametr1 = "";
    public int Activate = -1;
    public bool autoDeactivate;
    public GameObject? autoDeactivateGO;
    public bool autoActivate;
    public GameObject? autoActivateGO;

    public void OnClick()
    {
        if (_sendTo != null)
        {
            if (_message.Length > 0)
                _sendTo.SendMessage(_message, _parametr1);
            if (Activate == 1)
                UIExtensions.ToggleRecursively(_sendTo);
        }
        if (autoDeactivate)
            UIExtensions.ToggleRecursively(autoDeactivateGO);
        if (autoActivate)
            UIExtensions.ToggleRecursively(autoActivateGO);
    }
}

/// <summary>Raises its events on pointer down, click and pointer up.</summary>
public class ClickDetect : Behaviour, IPointerDownHandler, IPointerClickHandler, IPointerUpHandler
{
    public UIEvent _click = new();
    public UIEvent _pointerDown = new();
    public UIEvent _pointerUp = new();

    public virtual void OnPointerDown(PointerEventData eventData) => _pointerDown.Invoke();

    public virtual void OnPointerClick(PointerEventData eventData) => _click.Invoke();

    public virtual void OnPointerUp(PointerEventData eventData) => _pointerUp.Invoke();
}

/// <summary>Lets pointer events pass through its element to what lies behind.</summary>
public class IgnoreClicks : Behaviour, IRaycastFilter
{
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) => false;
}

public enum ResourceTypeOption : byte
{
    Scene = 0,
    Web = 1,
}

/// <summary>A click opens a web address or loads a scene.</summary>
public class OnClickLoadSomething : Behaviour
{
    public ResourceTypeOption ResourceTypeToLoad;
    public string ResourceToLoad = "";

    public void OnClick()
    {
        if (ResourceTypeToLoad == ResourceTypeOption.Web)
            Application.OpenURL(ResourceToLoad);
        else
            SceneManager.LoadScene(ResourceToLoad);
    }
}
