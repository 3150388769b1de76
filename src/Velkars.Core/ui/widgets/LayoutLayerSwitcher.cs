using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.UI;
using Velkars.Engine.UI.Events;

namespace Velkars.UI.Widgets;

/// <summary>
/// Lifts an element above its siblings and overlays by giving it a canvas of its own with a chosen sort order
/// (and a hit receiver when it must stay clickable), and puts everything back on return. Lifts do not nest.
/// </summary>
public class LayoutLayerSwitcher : Behaviour
{
    public Canvas? _canvas;
    public GraphicRaycaster? _raycaster;
    public int _defaultLayer;
    public bool _defaultOverrideSorting;
    public bool _wasAddedCanvas;
    public bool _wasAddedRaycast;

    public void UpLayoutLayer(int targetLayer, bool isInteractable)
    {
        _canvas = this.GetComponentSafe<Canvas>();
        if (_canvas == null)
        {
            _canvas = GameObject.AddComponent<Canvas>();
            _wasAddedCanvas = true;
        }
        _defaultLayer = _canvas.SortingOrder;
        _defaultOverrideSorting = _canvas.OverrideSorting;
        _canvas.OverrideSorting = true;
        _canvas.SortingOrder = targetLayer;
        if (!isInteractable)
            return;
        _raycaster = GetComponent<GraphicRaycaster>();
        if (_raycaster == null)
        {
            _raycaster = GameObject.AddComponent<GraphicRaycaster>();
            _wasAddedRaycast = true;
        }
    }

    public void ReturnLayoutLayer()
    {
        if (_raycaster != null && _wasAddedRaycast)
        {
            DestroyImmediate(_raycaster);
            _wasAddedRaycast = false;
            _raycaster = null;
        }
        if (_canvas == null)
            return;
        _canvas.SortingOrder = _defaultLayer;
        _canvas.OverrideSorting = _defaultOverrideSorting;
        if (_wasAddedCanvas)
        {
            DestroyImmediate(_canvas);
            _wasAddedCanvas = false;
            _canvas = null;
        }
    }
}
