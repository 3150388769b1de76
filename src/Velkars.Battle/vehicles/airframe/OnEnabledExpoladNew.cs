using System.Collections;
using System.Numerics;
using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Engine.Physics;

namespace Velkars.Vehicles;

/// <summary>
/// An explosion sequence carried by a template: its sound, a first blast 5 m above, then after 0.1 s the listed
/// bodies' drag drops to 0.1, a second blast at the place, and the object is removed after <see cref="destryAfter"/>
/// seconds. What starts it (<see cref="Enable"/>) is the template's business.
/// </summary>
public class OnEnabledExpoladNew : Behaviour
{
    public const string OneShotName = "One shot audio";
    public const float HearingDistance = 1000f;

    public GameObject? explosion;
    public GameObject? explosion2;
    public float destryAfter;
    public AudioClip? explSound;
    public Rigidbody?[] rigidb = [];

    public void Enable() => StartRoutine(Sequence());

    private IEnumerator Sequence()
    {
        var t = Transform;
        PlayAudioClip(explSound, t.Position, 1f);
        if (explosion != null)
            Instantiate(explosion, t.Position + new Vector3(0, 5, 0), t.Rotation).SetActive(true);
        yield return new WaitForSeconds(0.1f);
        foreach (var body in rigidb)
            if (body != null) body.Drag = 0.1f;
        if (explosion2 != null)
            Instantiate(explosion2, t.Position, t.Rotation).SetActive(true);
        Destroy(GameObject, destryAfter);
    }

    /// <summary>
    /// Plays a clip once on a new object "One shot audio" at a point, heard up to 1000 m, at the game's time scale
    /// as pitch; the object goes when the clip has played. None without a clip.
    /// </summary>
    public static AudioSource? PlayAudioClip(AudioClip? clip, Vector3 position, float volume)
    {
        if (clip == null) return null;
        var go = new GameObject(OneShotName);
        go.Transform.Position = position;
        var source = go.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        source.SpatialBlend = 1f;
        source.MaxDistance = HearingDistance;
        source.Pitch = Time.TimeScale;
        source.Play();
        Destroy(go, clip.Length);
        return source;
    }
}

/// <summary>Holds the scale an explosion's particles are shown at; it records the scale it started with.</summary>
public class ExplosionsParticleSystemScaler : Behaviour
{
    public float particlesScale = 1f;
    public float oldScale;

    protected override void Start() => oldScale = particlesScale;
}
