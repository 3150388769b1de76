using Velkars.Engine.Audio;
using Velkars.Engine.Core;
using Velkars.Vehicles;

namespace Velkars.Content;

/// <summary>
/// The cockpit voice's messages, in the order of the voice computer's constants: "Missile. Missile.", "Pull up.
/// Pull up.", "Caution." and "Target destroyed." (a radio-band voice in content/sounds/voice). A missing file is
/// logged and replaced by a warning tone, so the message still sounds.
/// </summary>
public static class VoiceContent
{
    public static readonly string[] Files = ["missile_warning", "pull_up", "caution", "enemy_destroyed"];
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "content", "sounds", "voice");

    private static AudioClip[]? _clips;

    public static IReadOnlyList<AudioClip> Clips => _clips ??= Files.Select(Load).ToArray();

    private static AudioClip Load(string name, int index)
    {
        string path = Path.Combine(Folder, name + ".wav");
        if (File.Exists(path) && AudioClip.Load(path) is { } clip)
            return clip;
        Log.Error($"Cockpit voice '{name}' could not be read from {path}: a tone stands in");
        return AudioSynth.Tone("voice_" + name, 660f + 110f * index, 0.6f, Waveform.Square, 0.3f);
    }

    /// <summary>Gives a vehicle template its voice computer with every message.</summary>
    public static AircraftVoiceComputer Fit(Engine.Core.GameObject root)
    {
        var computer = root.AddComponent<AircraftVoiceComputer>();
        computer.VoicesReference = Clips.Select(c => new AircraftVoice { _voice = c }).ToList();
        return computer;
    }
}
