using System.Collections;
using Velkars.Engine.Core;

namespace Velkars.Hud;

/// <summary>A group of objects shown together for a fixed time (a later show during the wait does not extend it).</summary>
public class UiNotifciator : Behaviour
{
    public const string NothingToShow = "Nothing to show!";

    public List<GameObject> _viewObjects = new();
    public float _timeToHide = 2f;
    [NonSerialized] private Routine? _hidingRoutine;

    public void ShowNotification()
    {
        if (_viewObjects.Count == 0)
        {
            Log.Warning(NothingToShow);
            return;
        }
        foreach (var go in _viewObjects)
            go.SetActive(true);
        _hidingRoutine ??= StartRoutine(HideLater());
    }

    private IEnumerator HideLater()
    {
        yield return new WaitForSeconds(_timeToHide);
        HideNotification();
    }

    public void HideNotification()
    {
        foreach (var go in _viewObjects)
            go.SetActive(false);
        if (_hidingRoutine != null)
            StopRoutine(_hidingRoutine);
        _hidingRoutine = null;
    }
}
