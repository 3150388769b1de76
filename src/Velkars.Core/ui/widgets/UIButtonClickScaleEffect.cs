/*
 * Awake records the resting scale and hooks Play to the button's click. Play starts Feedback,
 * which eases the scale down and back up through StepToward, one step a frame. _feedback holds
 * that routine and doubles as the running flag that makes Play ignore further clicks.
 */
using System.Collections;
using System.Numerics;
using Velkars.Engine.Core;
using Velkars.Engine.UI.Controls;

namespace Velkars.UI.Widgets;

/// <summary>A click squeezes the button to <see cref="scaleFactor"/> of its size and lets it spring back; one at a time.</summary>
public class UIButtonClickScaleEffect : Behaviour
{
    public const float CloseEnough = 0.05f;

    public Button? btn;
    public float scaleFactor = 0.8f;
    public float speed = 3;
    public Vector3 basicScale = Vector3.One;
    private Routine? _feedback;

    public bool IsRunning => _feedback != null;

    protected override void Awake()
    {
        btn ??= GetComponent<Button>();
        basicScale = Transform.LocalScale;
        btn?.OnClick.AddListener(Play);
    }

    public void Play()
    {
        if (_feedback != null || !GameObject.ActiveInHierarchy)
            return;
        _feedback = StartRoutine(Feedback());
    }

    private IEnumerator Feedback()
    {
        yield return StepToward(basicScale * scaleFactor);
        yield return StepToward(basicScale);
        // StepToward stops within 0.05 of its target, so the exact scale is set here; otherwise
        // the button would rest slightly too small.
        Transform.LocalScale = basicScale;
        _feedback = null;
    }

    private IEnumerator StepToward(Vector3 target)
    {
        while (Vector3.Distance(Transform.LocalScale, target) > CloseEnough && GameObject.ActiveInHierarchy)
        {
            Transform.LocalScale = UIEasing.Step(Transform.LocalScale, target, speed, Time.DeltaTime);
            yield return null;
        }
    }

    protected override void OnDisable()
    {
        if (_feedback != null)
            StopRoutine(_feedback);
        // A stopped Feedback never reaches its own clearing, and a leftover value would block Play
        // after the next enable.
        _feedback = null;
        Transform.LocalScale = basicScale;
    }
}
