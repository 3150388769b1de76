using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.Maths;
using Velkars.Engine.Rendering;

namespace Velkars.Vehicles;

/// <summary>On an effect object: fades its light by <see cref="FadeSpeed"/> per second and plays <see cref="Sound"/> once on start.</summary>
public class FxController : Behaviour
{
    public float FadeSpeed = 1f;
    public Light? light;
    public AudioClip? Sound;

    protected override void Start()
    {
        light = GetComponent<Light>();
        if (Sound == null) return;
        var source = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        source.Pitch = EngineRandom.Range(0.95f, 1.05f);
        source.PlayOneShot(Sound);
    }

    protected override void Update() => Fade(Time.DeltaTime);

    /// <summary>Takes <see cref="FadeSpeed"/> × <paramref name="seconds"/> off the light's intensity.</summary>
    public void Fade(float seconds)
    {
        if (light != null)
            light.Intensity -= FadeSpeed * seconds;
    }
}
