using Velkars.Engine.Core;

namespace Velkars.Sync.Storage;

/// <summary>A scene component that disposes <see cref="Content"/> when it is destroyed.</summary>
public class DisposableHandler : Behaviour
{
    public IDisposable? Content;

    protected override void OnDestroy()
    {
        Content?.Dispose();
        Content = null;
    }
}
