/*
 * Adds hover and click sounds to Button, both played through one AudioSource that Start finds or
 * creates. Each handler runs the base behaviour first, then plays its clip if PlaySounds is on and
 * the clip is set.
 */
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.UI.Controls;
using Velkars.Engine.UI.Events;

namespace Velkars.UI;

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
            // Applies only to a source created here; one already on the object keeps its settings.
            _audioSource.PlayOnAwake = false;
        }
    }

    public override void OnPointerEnter(PointerEventData eventData)
    {
        base.OnPointerEnter(eventData);
        // Until Start has run there is no source, and the sound is skipped.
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
