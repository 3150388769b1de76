using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.UI;

namespace Velkars.UI;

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
