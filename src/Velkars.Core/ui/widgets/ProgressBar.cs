using System.Collections;
using Velkars.Common;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.UI.Controls;

namespace Velkars.UI.Widgets;

/// <summary>
/// A loading bar that creeps up to 0.3 on its own until an operation is given, then follows that operation's
/// progress on top of where it stood; the bar moves toward the target at <see cref="animationSpeed"/> per second.
/// </summary>
public class ProgressBar : ValueProviderBase
{
    public const float CreepLimit = 0.3f;

    public Slider? slider;
    public AsyncOperation? progressOperation;
    public float animationSpeed = 5;
    public float currentProgress;
    private readonly WaitForEndOfFrame _endOfFrame = new();

    protected override void Awake()
    {
        slider ??= GetComponent<Slider>();
        if (slider != null)
            slider.Value = 0;
    }

    protected override void Start() => StartRoutine(Follow());

    private IEnumerator Follow()
    {
        while (progressOperation == null)
        {
            currentProgress = Math.Clamp(currentProgress + Time.DeltaTime, 0, CreepLimit);
            yield return _endOfFrame;
        }
        float start = currentProgress;
        while (!progressOperation.IsDone)
        {
            currentProgress = Math.Clamp(start + progressOperation.Progress, start, 1);
            yield return _endOfFrame;
        }
        // An operation that finished between two frames still leaves its last progress on the bar.
        currentProgress = Math.Clamp(start + progressOperation.Progress, start, 1);
    }

    protected override void LateUpdate()
    {
        if (slider == null)
            return;
        slider.Value = Mathf.MoveTowards(slider.Value, currentProgress, Time.DeltaTime * animationSpeed);
        ProgressValue = slider.Value;
    }

    public void Setup(AsyncOperation? operation) => progressOperation = operation;

    public void Activate()
    {
        currentProgress = 0;
        if (slider != null)
            slider.Value = 0;
        GameObject.SetActive(true);
    }

    public void Deactivate() => GameObject.SetActive(false);
}
