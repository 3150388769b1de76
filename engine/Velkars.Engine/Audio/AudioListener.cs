using Velkars.Engine.Core;

namespace Velkars.Engine.Audio;

/// <summary>
/// The ears of the scene, usually on the main camera: 3-D sources are panned and faded from its position and
/// facing. The last enabled listener wins. The master volume and pause are global to the running world.
/// </summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Master volume 0..1 for every source that does not ignore it.</summary>
    public static float Volume
    {
        get => AudioSystem.Current.Volume;
        set => AudioSystem.Current.Volume = value;
    }

    /// <summary>Pauses every source that does not ignore the pause (their position is kept).</summary>
    public static bool Pause
    {
        get => AudioSystem.Current.Paused;
        set => AudioSystem.Current.Paused = value;
    }

    protected override void OnEnable() => AudioSystem.Current.AddListener(this);

    protected override void OnDisable() => AudioSystem.Current.RemoveListener(this);
}
