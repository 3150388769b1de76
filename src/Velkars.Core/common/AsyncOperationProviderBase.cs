using Velkars.Engine.Core;

namespace Velkars.Common;

/// <summary>A component that exposes the asynchronous scene load it started (or none).</summary>
public abstract class AsyncOperationProviderBase : Behaviour
{
    public abstract AsyncOperation? AsyncOperation { get; set; }
}
