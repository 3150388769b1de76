using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;

namespace Velkars.Store;

/// <summary>A per-store id of a catalogue product.</summary>
public sealed class StoreID
{
    public string store = "";
    public string id = "";
}
