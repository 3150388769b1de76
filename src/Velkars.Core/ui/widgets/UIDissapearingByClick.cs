/*
 * The first press sets isDisabling and starts Disappear, which tells the scaler to hide, then
 * checks it once a frame and finally switches off the scaler's object.
 */
using System.Collections;
using Velkars.Engine.Core;
using Velkars.Engine.UI.Events;

namespace Velkars.UI.Widgets;

/// <summary>A press shrinks the object away through its scaler and then switches it off; once only.</summary>
public class UIDissapearingByClick : Behaviour, IPointerDownHandler
{
    public TransformScaler? scaler;
    public bool isDisabling;

    protected override void Awake() => scaler ??= GetComponent<TransformScaler>();

    public void OnPointerDown(PointerEventData eventData)
    {
        if (isDisabling || scaler == null)
            return;
        isDisabling = true;
        StartRoutine(Disappear());
    }

    private IEnumerator Disappear()
    {
        scaler!.Hide();
        while (true)
        {
            // IsHidden allows a small tolerance; waiting for the exact scale of IsHiding might not
            // end, since easing only approaches it.
            if (scaler.IsHidden)
            {
                scaler.GameObject.SetActive(false);
                yield break;
            }
            yield return null;
        }
    }
}
