using Velkars.Engine.Audio;
using Velkars.Engine.Core;

namespace Velkars.UI.Widgets;

/// <summary>Holds an object in the opposite state for <see cref="TimeToActivate"/> seconds, then switches it (with a sound) and goes.</summary>
public class ActivateByTime : Behaviour
{
    public GameObject? ActivateObject;
    public AudioClip? ActivateSound;
    public bool Activate = true;
    public float TimeToActivate = 3;

    protected override void Start() => ActivateObject?.SetActive(!Activate);

    protected override void Update()
    {
        TimeToActivate -= Time.DeltaTime;
        if (TimeToActivate > 0)
            return;
        ActivateObject?.SetActive(Activate);
        if (ActivateSound != null)
        {
            AudioSource source = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
            source.Clip = ActivateSound;
            source.Volume = 1;
            source.Pitch = 1;
            source.Loop = false;
            source.Play();
        }
        Destroy(this);
    }
}
