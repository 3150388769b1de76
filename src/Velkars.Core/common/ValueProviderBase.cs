using Velkars.Engine.Core;

namespace Velkars.Common;

/// <summary>A component that offers a progress value (the progress bar widget).</summary>
public class ValueProviderBase : Behaviour
{
    public float ProgressValue { get; protected set; }
}
