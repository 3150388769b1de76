using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;

namespace Velkars.UI;

/// <summary>
/// Puts its children on slots: child i takes slot i's world position and rotation (and its size when
/// <see cref="_setSize"/> is set), for as many children as there are slots. Override slots, when given and not
/// empty, replace the own ones. Runs every frame, again after every frame, and at once on <see cref="OverrideSlots"/>.
/// </summary>
public class SlotItemAligner : Behaviour
{
    public RectTransform[] _slots = Array.Empty<RectTransform>();
    public bool _setSize;
    public RectTransform[]? _overridenSlots;

    public RectTransform[] Slots => _overridenSlots is { Length: > 0 } ? _overridenSlots : _slots;

    public void OverrideSlots(RectTransform[]? slots)
    {
        _overridenSlots = slots;
        Align();
    }

    protected override void Update() => Align();

    protected override void LateUpdate() => Align();

    public void Align()
    {
        RectTransform[] slots = Slots;
        for (int i = 0; i < Transform.ChildCount && i < slots.Length; i++)
        {
            RectTransform? slot = slots[i];
            if (slot == null)
                continue;
            Transform child = Transform.GetChild(i);
            child.Position = slot.Position;
            child.Rotation = slot.Rotation;
            if (_setSize && child is RectTransform rt)
                rt.SizeDelta = slot.SizeDelta;
        }
    }
}

/// <summary>Keeps its object on another element's place: after every frame its world position becomes the target's.</summary>
public class Anchor2d : Behaviour
{
    public RectTransform? _target;

    protected override void LateUpdate()
    {
        if (_target != null)
            Transform.Position = _target.Position;
    }
}

/// <summary>
/// Draws a copy of a text under another rectangle (for instance a canvas above a mask), keeping it on the
/// source's place and in step with the source's text; the source itself is switched off. Enabling and
/// disabling this component shows and hides the copy.
/// </summary>
public class TextClone : Behaviour
{
    public Text? _text;
    public RectTransform? _textCanvas;
    public string _textCanvasCustomTag = "";
    private GameObject? _clone;
    private Text? _textClone;
    private RectTransform? _textCloneRectTransform;
    private RectTransform? _originalTextRectTransform;

    public Text? CloneText => _textClone;

    protected override void Start()
    {
        if (_text == null)
            return;
        _originalTextRectTransform = _text.RectTransform;
        _clone = Instantiate(_text.GameObject);
        foreach (TextClone own in _clone.GetComponentsInChildren<TextClone>(includeInactive: true))
            DestroyImmediate(own);
        _textClone = _clone.GetComponent<Text>();
        _textCloneRectTransform = _clone.Transform as RectTransform;
        if (_textCanvas == null && _textCanvasCustomTag.Length > 0)
            _textCanvas = TagRegistry.GetObjectByTag<RectTransform>(_textCanvasCustomTag);
        if (_textCanvas != null)
            _clone.Transform.SetParent(_textCanvas, true);
        _clone.Transform.Position = _originalTextRectTransform.Position;
        _clone.SetActive(Enabled);
        _text.Enabled = false;
    }

    protected override void LateUpdate()
    {
        if (_textClone == null || _text == null || _textCloneRectTransform == null || _originalTextRectTransform == null)
            return;
        _textCloneRectTransform.Position = _originalTextRectTransform.Position;
        if (_textClone.Value != _text.Value)
            _textClone.Value = _text.Value;
    }

    protected override void OnEnable() => _clone.SetActiveFast(true);

    protected override void OnDisable() => _clone.SetActiveFast(false);

    protected override void OnDestroy()
    {
        if (_textClone != null)
            Destroy(_textClone);
    }
}

/// <summary>
/// At start, for each receiver in order: sends <see cref="_message"/> (with <see cref="_parametr1"/>) when it
/// is not empty, and when <see cref="Activate"/> is not −1 switches the receiver and everything below it on
/// (non-zero) or off (0).
/// </summary>
public class MessageMultiply : Behaviour
{
    public GameObject?[] ReciverList = Array.Empty<GameObject?>();
    public string _message = "";
    public string _parametr1 = "";
    public int Activate = -1;

    protected override void Start()
    {
        foreach (GameObject? receiver in ReciverList)
        {
            if (receiver == null)
                continue;
            if (_message.Length > 0)
                receiver.SendMessage(_message, _parametr1);
            if (Activate != -1)
                SetActiveRecursively(receiver, Activate != 0);
        }
    }

    private static void SetActiveRecursively(GameObject go, bool state)
    {
        foreach (Transform t in go.GetComponentsInChildren<Transform>(includeInactive: true))
            t.GameObject.SetActive(state);
    }
}

/// <summary>At creation its object's mesh renderer uses lightmap slot <see cref="i"/>.</summary>
public class ChangeIndex : Behaviour
{
    public int i;

    protected override void Awake()
    {
        MeshRenderer? renderer = GetComponent<MeshRenderer>();
        if (renderer != null)
            renderer.LightmapIndex = i;
    }
}

/// <summary>
/// A status controller: registers its events and initialises at creation, updates its controls and its label
/// at start and whenever <see cref="IsStatusOK"/> is set; the label reads "<see cref="StatusName"/>: True|False".
/// </summary>
public abstract class BaseController : Behaviour
{
    public Text? statusLabel;
    public bool isStatusOK;

    public virtual bool IsStatusOK
    {
        get => isStatusOK;
        set
        {
            isStatusOK = value;
            UpdateControlsState();
            UpdateStatusLabel();
        }
    }

    public abstract string StatusName { get; }

    protected override void Awake()
    {
        RegisterEvents();
        Init();
    }

    protected override void Start()
    {
        UpdateControlsState();
        UpdateStatusLabel();
    }

    protected abstract void Init();

    protected abstract void RegisterEvents();

    protected virtual void UpdateControlsState()
    {
    }

    protected virtual void UpdateStatusLabel()
    {
        if (statusLabel != null)
            statusLabel.Value = StatusName + ": " + (isStatusOK ? "True" : "False");
    }
}

/// <summary>Settings of the atlas packing tool: shader, padding and largest size; nothing happens at run time.</summary>
public class AtlasHelper : Behaviour
{
    public Shader? customShader;
    public int padding = 2;
    public int maxSize = 2048;
    public List<Sprite> sprites = new();
}
