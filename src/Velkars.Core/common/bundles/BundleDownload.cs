using Velkars.Engine.Core;

namespace Velkars.Common.Bundles;

/// <summary>
/// A bundle load a routine can wait on: done once the pack has been read (or the load failed). Its work runs in the
/// background; reading <see cref="IsDone"/>, <see cref="assetBundle"/> or <see cref="Error"/> is main-thread safe.
/// </summary>
public sealed class BundleDownload : CustomYieldInstruction
{
    private readonly Task<(AssetBundle? Bundle, string? Error)> _work;

    internal BundleDownload(string url, Task<(AssetBundle?, string?)> work)
    {
        Url = url;
        _work = work;
    }

    public string Url { get; }

    public bool IsDone => _work.IsCompleted;

    /// <summary>0 while running, 1 once done.</summary>
    public float Progress => IsDone ? 1f : 0f;

    /// <summary>The bundle once done; null while running and after a failure.</summary>
    public AssetBundle? assetBundle => IsDone && _work.IsCompletedSuccessfully ? _work.Result.Bundle : null;

    /// <summary>Why the load failed; null while running and after a success.</summary>
    public string? Error => !IsDone ? null
        : _work.IsCompletedSuccessfully ? _work.Result.Error
        : _work.Exception?.GetBaseException().Message ?? "the load was cancelled";

    public override bool KeepWaiting => !IsDone;
}
