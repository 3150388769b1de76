using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;

namespace Velkars.Store;

/// <summary>The purchaser's answer to a delivered purchase: done with it, or keep it and deliver it again later.</summary>
public enum PurchaseProcessingResult
{
    Complete = 0,
    Pending = 1,
}
