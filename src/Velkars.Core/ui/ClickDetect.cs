/*
 * Forwards three pointer callbacks to separate UIEvent fields, so listeners can be attached to an
 * object without writing a handler class; the event data is not passed on, and subclasses can
 * override each callback.
 */
using Velkars.Engine.Core;
using Velkars.Engine.UI.Controls;
using Velkars.Engine.UI.Events;

namespace Velkars.UI;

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
