using Velkars.Engine.Core;

namespace Velkars.Debug.Samples;

/// <summary>A placeholder player of the samples' scenes: it has no data and its hooks do nothing.</summary>
public class ConflictPlayer : Behaviour
{
    protected override void Start()
    {
    }

    protected override void Update()
    {
    }
}
