using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Velkars.Engine.Core;
using Velkars.Engine.Platform;

namespace Velkars.Store;

/// <summary>Store extensions (platform features); the desktop store has none beyond its name.</summary>
public interface IExtensionProvider
{
    string StoreName { get; }
}
