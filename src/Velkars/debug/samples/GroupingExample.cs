using Velkars.Engine.Audio;
using Velkars.Engine.Core;

namespace Velkars.Debug.Samples;

/// <summary>Four sound clips kept together on one scene object; it has no behaviour.</summary>
public class GroupingExample : Behaviour
{
    public Sounds sounds = new();

    [Serializable]
    public class Sounds
    {
        public AudioClip? sound1;
        public AudioClip? sound2;
        public AudioClip? sound3;
        public AudioClip? sound4;
    }
}
