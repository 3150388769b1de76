using Velkars.Engine.Audio;
using Velkars.Engine.Core;

namespace Velkars.Menu;

/// <summary>
/// The menu's sounds and its soundtrack, made in code the first time they are asked for: a soft click for buttons,
/// a two-note chime when a window opens, a rising confirm, and slow synthesised pieces (pad chords under a plucked
/// arpeggio) for the music.
/// </summary>
public static class MenuSounds
{
    private static AudioClip? _click, _show, _accept;
    private static readonly WorldLocal<Task<List<AudioClip>>?> SoundTrackSlot = new(static () => default!, heldByHost: true);
    private static Task<List<AudioClip>>? _soundTrack { get => SoundTrackSlot.Value; set => SoundTrackSlot.Value = value; }

    public static AudioClip Click => _click ??= AudioSynth.Sweep("menu_click", 1400f, 900f, 0.05f, Waveform.Triangle, 0.35f, 0.001f, 0.03f);

    public static AudioClip Show => _show ??= Notes("menu_show", 0.09f, 0.35f, 784f, 1175f);

    public static AudioClip Accept => _accept ??= Notes("menu_accept", 0.07f, 0.35f, 659f, 880f, 1319f);

    /// <summary>
    /// The soundtrack pieces, each about half a minute, in different keys and tempos; made once on a worker
    /// thread, so that the menu's first frames do not wait for them.
    /// </summary>
    public static Task<List<AudioClip>> SoundTrack => _soundTrack ??= Task.Run(MakeSoundTrack);

    private static List<AudioClip> MakeSoundTrack() => new()
    {
        Piece("menu_theme_dawn", 64f, new[] { 57, 53, 48, 55 }, 96, 1),    // A minor, F, C, G
        Piece("menu_theme_patrol", 72f, new[] { 50, 46, 53, 48 }, 104, 2), // D minor, Bb, F, C
        Piece("menu_theme_hangar", 58f, new[] { 52, 48, 55, 50 }, 88, 3),  // E minor, C, G, D
    };

    /// <summary>Plays a menu sound through the scene's sound player at the main camera; nothing without one.</summary>
    public static void Play(AudioClip clip)
    {
        KR_AudioSys? audio = KR_AudioSys.instance;
        if (audio == null)
            return;
        Transform emitter = audio.mainCamera?.Transform ?? audio.Transform;
        audio.Play(clip, emitter, 1f, 1f, true, false);
    }

    public static void PlayClick() => Play(Click);

    /// <summary>Gives a scene its sound player with the menu soundtrack (as soon as it is made), music on.</summary>
    public static KR_AudioSys AddSoundPlayer(GameObject host)
    {
        var audio = host.AddComponent<KR_AudioSys>();
        audio._soundTrackVolume = 0.45f;
        audio._soundTrackEnable = true;
        // Without a sound device nobody hears music: it is not made at all.
        if (AudioSystem.Current.Output is { IsSilent: false })
            host.AddComponent<MenuMusicLoader>().Audio = audio;
        return audio;
    }

    private static AudioClip Notes(string name, float noteSeconds, float volume, params float[] frequencies)
    {
        int step = (int)(noteSeconds * AudioSynth.SampleRate);
        int tail = (int)(0.25f * AudioSynth.SampleRate);
        var data = new float[step * frequencies.Length + tail];
        for (int n = 0; n < frequencies.Length; n++)
            Pluck(data, n * step, step + tail, frequencies[n], volume, 9f);
        return AudioClip.FromSamples(name, data, 1, AudioSynth.SampleRate);
    }

    /// <summary>
    /// A piece of two bars per chord, once round the chords: a warm pad holds each chord (root, third, fifth of
    /// the MIDI <paramref name="roots"/>, minor on the first) while a plucked arpeggio walks it in eighths.
    /// </summary>
    private static AudioClip Piece(string name, float bpm, int[] roots, int seed, int variant)
    {
        const int rate = AudioSynth.SampleRate;
        float beat = 60f / bpm;
        int barFrames = (int)(beat * 4 * rate);
        int bars = roots.Length * 2;   // two bars per chord, once round
        var data = new float[barFrames * bars + rate];
        var random = new Random(seed);
        int[] pattern = variant switch
        {
            1 => new[] { 0, 1, 2, 3, 2, 1, 0, 1 },
            2 => new[] { 0, 2, 1, 3, 0, 2, 3, 1 },
            _ => new[] { 0, 1, 2, 1, 3, 2, 1, 2 },
        };
        for (int bar = 0; bar < bars; bar++)
        {
            int root = roots[bar / 2 % roots.Length];
            bool minor = bar / 2 % roots.Length == 0;
            int[] chord = { root, root + (minor ? 3 : 4), root + 7, root + 12 };
            int start = bar * barFrames;
            if (bar % 2 == 0)
                foreach (int note in chord.Take(3))
                    Pad(data, start, barFrames * 2, Midi(note - 12), 0.07f);
            for (int e = 0; e < 8; e++)
            {
                int note = chord[pattern[e]] + (random.Next(6) == 0 ? 12 : 0);
                Pluck(data, start + e * barFrames / 8, barFrames / 2, Midi(note), 0.11f, 5f);
            }
            Pluck(data, start, barFrames, Midi(root - 24), 0.16f, 2.5f);   // the bass on each bar
        }
        Normalise(data, 0.8f);
        return AudioClip.FromSamples(name, data, 1, rate);
    }

    private static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>A soft plucked note: a few decaying harmonics.</summary>
    private static void Pluck(float[] data, int start, int length, float frequency, float volume, float decay)
    {
        const int rate = AudioSynth.SampleRate;
        for (int i = 0; i < length && start + i < data.Length; i++)
        {
            float t = (float)i / rate;
            float env = MathF.Exp(-decay * t) * MathF.Min(1f, i / 60f);
            float w = 2f * MathF.PI * frequency * t;
            data[start + i] += volume * env * (MathF.Sin(w) + 0.35f * MathF.Sin(2 * w) + 0.12f * MathF.Sin(3 * w));
        }
    }

    /// <summary>A held pad note with a slow swell and release, two slightly detuned voices.</summary>
    private static void Pad(float[] data, int start, int length, float frequency, float volume)
    {
        const int rate = AudioSynth.SampleRate;
        int fade = Math.Min(length / 3, rate / 2);
        for (int i = 0; i < length && start + i < data.Length; i++)
        {
            float t = (float)i / rate;
            float env = MathF.Min(1f, MathF.Min((float)i / fade, (float)(length - i) / fade));
            float a = MathF.Sin(2f * MathF.PI * frequency * t), b = MathF.Sin(2f * MathF.PI * frequency * 1.004f * t);
            data[start + i] += volume * env * (a + b);
        }
    }

    private static void Normalise(float[] data, float peak)
    {
        float max = 0;
        foreach (float v in data)
            max = MathF.Max(max, MathF.Abs(v));
        if (max <= 0)
            return;
        float k = peak / max;
        for (int i = 0; i < data.Length; i++)
            data[i] *= k;
    }
}

/// <summary>Hands the soundtrack to its sound player once the worker has made it.</summary>
public class MenuMusicLoader : Behaviour
{
    public KR_AudioSys? Audio;

    protected override void Update()
    {
        Task<List<AudioClip>> music = MenuSounds.SoundTrack;
        if (!music.IsCompleted)
            return;
        if (music.IsCompletedSuccessfully && Audio != null && Audio.IsAlive && Audio._soundTrack.Count == 0)
            Audio._soundTrack.AddRange(music.Result);
        else if (music.IsFaulted)
            Log.Error("The menu music could not be made: " + music.Exception?.GetBaseException().Message);
        Enabled = false;
    }
}
