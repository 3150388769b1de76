/*
 * Shows one message at a time: StartMessage fills the widgets and starts HideLater, which closes
 * the window and reports back to the caller. The two share the running routine and the pending
 * callback, so a message started during another replaces both, and only the latest callback is
 * invoked.
 */
using System.Collections;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Engine.UI;
using Velkars.Menu;

namespace Velkars.Progression;

/// <summary>The pop-up that announces a reached level or an unlocked item for 2 s, then calls back.</summary>
public class MainMenuUiRewardItemReachWindow : Behaviour
{
    public const float ShowSeconds = 2f;
    public const string EffectTrigger = "Effect";

    public RectTransform? _windowRectTransform;
    public Text? _titleText;
    public Text? _descriptionText;
    public Image? _icon;
    public AudioClip? _unlockAudioClip;
    [NonSerialized] public Action? OnEndEvent;
    [NonSerialized] private Routine? _routine;

    public bool IsShowing => _routine != null;

    public void StartMessage(RewardMessage message, Action? onEndEvent) =>
        StartMessage(message._title, message._description, message._ImageSprite, onEndEvent);

    public void StartMessage(string title, string description, Sprite? image, Action? onEndEvent)
    {
        _windowRectTransform?.GameObject.SetActive(true);
        if (_titleText != null)
            _titleText.Value = title;
        if (_descriptionText != null)
            _descriptionText.Value = description;
        if (_icon != null)
            _icon.Sprite = image;
        if (_unlockAudioClip != null)
            KR_AudioSys.instance?.Play(_unlockAudioClip, Camera.Main?.Transform ?? Transform, 1f, 1f, true, false);
        OnEndEvent = onEndEvent;
        // Without this stop, the earlier message's timer would close the new one before its full 2
        // s.
        if (_routine != null)
            StopRoutine(_routine);
        _routine = StartRoutine(HideLater());
    }

    private IEnumerator HideLater()
    {
        // Counts real time, so a changed or zero time scale does not stretch the wait.
        yield return new WaitForSecondsRealtime(ShowSeconds);
        _windowRectTransform?.GameObject.SetActive(false);
        // Both fields are cleared before the callback runs, so it can call StartMessage for a next
        // message without its new routine and callback being wiped.
        _routine = null;
        Action? end = OnEndEvent;
        OnEndEvent = null;
        end?.Invoke();
    }
}
