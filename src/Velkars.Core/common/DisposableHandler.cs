using Velkars.Engine.Core;

namespace Velkars.Common;

/// <summary>
/// Disposes <see cref="Content"/> when the object is destroyed: a service held on a persistent object (the
/// save storage on "IStorage") is closed with it.
/// </summary>
public class DisposableHandler : Behaviour
{
    public IDisposable? Content;

    protected override void OnDestroy()
    {
        Content?.Dispose();
        Content = null;
    }
}
