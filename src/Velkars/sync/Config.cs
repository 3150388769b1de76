using Velkars.Engine.Content;

namespace Velkars.Sync;

/// <summary>
/// The client configuration. For now only the switches start-up reads; the service addresses, versions and the
/// configuration files join it with the configuration loader.
/// </summary>
public class Config : DataAsset
{
    /// <summary>Write module states, commands and the profile as indented JSON instead of MessagePack.</summary>
    public bool UseJsonSerialization;

    /// <summary>Local, device-only play: nothing is sent to the backend.</summary>
    public bool UseLocalState = true;
}

/// <summary>The game's configuration.</summary>
public class VelkarsConfig : Config
{
}
